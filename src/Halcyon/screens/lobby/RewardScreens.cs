using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halcyon.UI;
using Halcyon.UI.Shop;

namespace Halcyon;

/// <summary>
/// Builds the screens that pay and spend gold around the lobby (the lucky wheel, the daily calendar, the
/// time reward, the rewards popup, the character shop) and the coin burst they share, and hands them
/// to the UI controller; the screen flow opens them.
/// </summary>
public static class RewardScreens
{
    public const string CoinPath = "Effects/Coin";

    /// <summary>
    /// The screens under the lobby camera. <paramref name="giftParent"/> holds the lobby's gift button;
    /// <paramref name="characters"/> are the lobby characters the shop and the wheel's milestones dress;
    /// <paramref name="wallet"/> is the player's gold, which they pay into and the shop spends.
    /// </summary>
    public static void Build(UIController ui, ScreenFlow flow, Camera? camera, DataLuckyWheel wheelAsset, SkinTovoManager? characters,
        Transform giftParent, Vector2 giftAnchor, Vector2 giftPosition, PlayerData.Wallet wallet)
    {
        var coins = BuildCoinEffect(camera);
        coins.interactions = flow.interactions;
        ui.coinEffect = coins;

        var won = PopupShowRewardsLayout.Build(camera);
        won.interactions = flow.interactions;
        var wheel = LuckyWheelLayout.Build(camera, wheelAsset);
        wheel.coinEffect = coins;
        wheel.interactions = flow.interactions;
        wheel.wallet = wallet;
        wheel.popupRewards = won;
        wheel.skinChanger = characters;
        ui.uiLuckyWheel = wheel;
        wheel.PayUnfinishedSpin();

        // Leaving the wheel or the calendar may have used what the lobby's dots point at.
        wheel.Closed += () => ui.uiLobby?.CheckNotiLuckyWheel();
        var daily = DailyRewardLayout.Build(camera);
        daily.Closed += () => ui.uiLobby?.CheckNotiDailyReward();
        daily.coinEffect = coins;
        daily.wallet = wallet;
        ui.uiDailyReward = daily;

        var gift = TimeRewardLayout.BuildGiftBox(giftParent, giftAnchor, giftPosition);
        var time = TimeRewardLayout.Build(camera, gift);
        time.coinEffect = coins;
        time.wallet = wallet;
        ui.uiOnlineReward = time;
        gift.thisBtn?.OnClick.AddListener(() => flow.OpenWhenOnline(FlowScreen.TimeReward));

        ui.uiShop = ShopLayout.Build(camera, characters);
        ui.uiShop.wallet = wallet;
    }

    /// <summary>The message of a reward screen asked for without a network.</summary>
    public const string NoInternet = "No internet! \nYou can't get the rewards.";

    /// <summary>The coin burst over every reward screen, flying to where the lobby shows its gold (top right until the lobby says where).</summary>
    private static EffectGetCoin BuildCoinEffect(Camera? camera)
    {
        var coin = Resources.Register(CoinPath, parent =>
        {
            var image = UiBuild.Image(parent!, "Coin", "coin", new Vector2(0.5f, 0.5f), default, new Vector2(84, 84));
            image.RaycastTarget = false;
            return image.GameObject;
        });
        var canvas = UiBuild.Canvas("CoinEffectCanvas", RewardLayout.CoinOrder);
        canvas.WorldCamera = camera;
        canvas.ReceivesTouches = false;
        var effect = UiBuild.Stretch(canvas.Transform, "Coins").GameObject.AddComponent<EffectGetCoin>();
        effect.CoinPrefab = coin;
        effect.EndPos = UiBuild.Rect(canvas.Transform, "GoldCounter", new Vector2(1, 1), new Vector2(10, 10), new Vector2(-260, -100));
        effect.RandomRadius = 140f;
        return effect;
    }
}
