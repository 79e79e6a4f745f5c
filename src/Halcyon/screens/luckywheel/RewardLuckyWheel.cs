// Field names are the slot view's as the rest of the game knows them.
#pragma warning disable IDE1006

using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halcyon.Tovo;

namespace Halcyon.UI;

/// <summary>One slot of the lucky wheel: its icon and amount, kept upright while the wheel turns.</summary>
public sealed class RewardLuckyWheel : Component
{
    public Image? iconReward;
    public Label? txtNumberCoin;
    public Transform? transIcon;
    public Transform? tranNumberCoin;

    protected override void Start()
    {
        transIcon = iconReward?.Transform;
        tranNumberCoin = txtNumberCoin?.Transform;
    }

    /// <summary>A gold slot shows the wheel's coin and its amount; the other kinds keep the picture and text of the layout.</summary>
    public void Init(DataRewardLuckyWheel data)
    {
        if (txtNumberCoin != null) txtNumberCoin.GameObject.SetActive(true);
        if (data.Type != TypeGift.GOLD) return;
        var coin = DatabaseManager.Instance?.dataTexture?.IconCoinLuckyWheel;
        if (iconReward != null && coin != null)
        {
            iconReward.Sprite = coin;
            iconReward.SetNativeSize();
        }
        if (txtNumberCoin != null) txtNumberCoin.Text = data.Amount.ToString();
        if (iconReward != null) iconReward.PreserveAspect = true;
    }

    protected override void LateUpdate()
    {
        if (transIcon != null) transIcon.Rotation = Quaternion.Identity;
        if (tranNumberCoin != null) tranNumberCoin.Rotation = Quaternion.Identity;
    }
}
