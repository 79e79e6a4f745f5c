// Field names are the tile's as the rest of the game knows them.
#pragma warning disable IDE1006

using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Graphics;
using Engine.Rendering;
using Engine.UI;
using Halcyon.Constant;
using Halcyon.Tovo;
using Halcyon.Utilities;

namespace Halcyon.UI.Shop;

/// <summary>
/// One skin's tile: its picture (a silhouette while locked), the ways to unlock it that its data allows
/// (gold, videos, the wheel), or use and remove once it is owned; tapping the picture previews the skin
/// on the lobby character without storing anything.
/// </summary>
public class ItemSkinShop : Component
{
    public Image? icon;
    /// <summary>The five buttons in the order of <see cref="TypeButtonBehavior"/>.</summary>
    public List<Button?> listBtnBehavior = new();
    public Button? btnView;
    public Label? txtVideo;
    public Label? txtCoin;
    /// <summary>[0] normal, [1] equipped.</summary>
    public List<Sprite?> spriteBackgrounds = new();
    public DataShop? dataShop;
    public ShopCharacter? shopCharacter;
    public ShopContent? shopContent;
    public IDataSkin? playerData;
    public bool isBindingDone;
    public TypeEquipment typeEquipment;
    /// <summary>The mark of the tile being previewed.</summary>
    public GameObject? imgIsView;
    /// <summary>Over the picture of a locked skin.</summary>
    public GameObject? imgLock;
    /// <summary>On the tile of the skin the character wears.</summary>
    public GameObject? equippedMark;

    // The buttons' laid-out shapes, so two ways to unlock can share the row and one can take it whole.
    private readonly List<(RectTransform rt, Vector2 size, Vector2 position)> buttonShapes = new();

    public Image? ImgBg { get; private set; }

    protected override void Awake() => Bind();

    private void Bind()
    {
        if (isBindingDone) return;
        isBindingDone = true;
        ImgBg = GameObject.GetComponent<Image>();
        foreach (var button in listBtnBehavior)
        {
            if (button == null) continue;
            Remember(button.RectTransform);
            for (int c = 0; c < button.Transform.ChildCount; c++)
                if (button.Transform.GetChild(c) is RectTransform child) Remember(child);
        }
        for (int i = 0; i < listBtnBehavior.Count; i++)
        {
            int behaviour = i;
            listBtnBehavior[i]?.OnClick.AddListener(() => OnClickBtnBehaviour(behaviour));
        }
        btnView?.OnClick.AddListener(OnClickBtnView);
    }

    /// <summary>Draws the tile from the store: owned (use, or remove when equipped) or locked (its ways to unlock).</summary>
    public virtual void Init(DataShop data, ShopCharacter _shopCharacter, TypeEquipment _typeE, ShopContent _shopContent)
    {
        shopContent = _shopContent;
        UpdateIsView(false);
        typeEquipment = _typeE;
        Bind();
        shopCharacter = _shopCharacter;
        playerData = PlayerDataManager.Instance;
        dataShop = data;

        foreach (var button in listBtnBehavior) button?.GameObject.SetActive(false);
        if (txtCoin != null) txtCoin.Text = data.numberCoinUnlock.ToString();
        if (icon != null)
        {
            icon.Sprite = DatabaseManager.Instance?.dataTextureSkin?.GetIcon(typeEquipment, data.idSkin);
            icon.SetNativeSize();
        }
        SetBackground(0);

        bool unlocked = playerData.GetUnlockSkin(typeEquipment, data.idSkin);
        bool worn = unlocked && playerData.GetIdEquipSkin(typeEquipment) == data.idSkin;
        imgLock?.SetActive(!unlocked);
        equippedMark?.SetActive(worn);
        if (unlocked)
        {
            if (icon != null) icon.Color = Color.White;
            if (!worn)
            {
                ShowButton(TypeButtonBehavior.USE);
            }
            else
            {
                ShowButton(TypeButtonBehavior.REMOVE);
                SetBackground(1);
                // The default skin cannot be taken off.
                if (data.idSkin == 0) Button(TypeButtonBehavior.REMOVE)?.GameObject.SetActive(false);
            }
        }
        else
        {
            if (icon != null) icon.Color = Silhouette;
            if (data.typeUnlock.HasFlag(TypeUnlockSkin.SPIN)) ShowButton(TypeButtonBehavior.SPIN);
            if (data.typeUnlock.HasFlag(TypeUnlockSkin.COIN)) ShowButton(TypeButtonBehavior.UNLOCK_BY_COIN);
            if (data.typeUnlock.HasFlag(TypeUnlockSkin.VIDEO))
            {
                ShowButton(TypeButtonBehavior.UNLOCK_BY_VIDEO);
                if (txtVideo != null) txtVideo.Text = string.Format("{0}/{1}", playerData.GetVideoSkinCount(typeEquipment, data.idSkin), data.numberVideoUnlock);
            }
        }
        ArrangeButtons();
    }

    private void Remember(RectTransform rt) => buttonShapes.Add((rt, rt.SizeDelta, rt.AnchoredPosition));

    /// <summary>The shown buttons share the row side by side, each narrowed to its share.</summary>
    private void ArrangeButtons()
    {
        foreach (var (rt, size, position) in buttonShapes)
        {
            rt.SizeDelta = size;
            rt.AnchoredPosition = position;
        }
        int shown = 0;
        foreach (var button in listBtnBehavior)
            if (button != null && button.GameObject.ActiveSelf) shown++;
        if (shown < 2) return;
        int slot = 0;
        foreach (var button in listBtnBehavior)
        {
            if (button == null || !button.GameObject.ActiveSelf) continue;
            var face = button.RectTransform;
            // Sizes are the face's own units, positions its parent's: a scaled face converts between them.
            float scale = face.LocalScale.X, full = face.SizeDelta.X, gap = 8 / scale;
            float width = (full - gap * (shown - 1)) / shown, k = width / full;
            face.SizeDelta = new Vector2(width, face.SizeDelta.Y);
            face.AnchoredPosition = new Vector2(face.AnchoredPosition.X + scale * (-full / 2 + width / 2 + slot++ * (width + gap)), face.AnchoredPosition.Y);
            for (int c = 0; c < button.Transform.ChildCount; c++)
            {
                if (button.Transform.GetChild(c) is not RectTransform child) continue;
                // A caption keeps its margins to the face's edges; an icon left of its caption and a video
                // face's play mark keep their distance to the left edge, wherever they are anchored.
                if (child.GameObject.GetComponent<Label>() != null)
                    child.SizeDelta = new Vector2(MathF.Max(40, child.SizeDelta.X - (full - width)), child.SizeDelta.Y);
                else
                {
                    child.AnchoredPosition = new Vector2(child.AnchoredPosition.X + child.AnchorMin.X * (full - width), child.AnchoredPosition.Y);
                    child.SizeDelta *= MathF.Max(0.75f, k);
                }
            }
        }
    }

    /// <summary>A locked skin's picture: its shape in the ink colour.</summary>
    public static readonly Color Silhouette = new(0.05f, 0.03f, 0.12f, 1f);

    public virtual void OnClickBtnView()
    {
        if (dataShop != null) Log.Info($"Shop: {typeEquipment} previews skin {dataShop.idSkin}");
        Apply(true);
        shopContent?.ChangeView();
        UpdateIsView(true);
    }

    /// <summary>Shows this skin (or the default skin) on the lobby character; nothing is stored.</summary>
    public void Apply(bool isApply)
    {
        if (dataShop != null) shopCharacter?.skinChanger?.Change(typeEquipment, isApply ? dataShop.idSkin : 0);
        UpdateIsView(false);
    }

    public void UpdateIsView(bool state) => imgIsView?.SetActive(state);

    public virtual void OnClickBtnBehaviour(int idBehaviour)
    {
        if (dataShop == null || shopCharacter == null || playerData == null) return;
        var data = dataShop;
        switch ((TypeButtonBehavior)idBehaviour)
        {
            case TypeButtonBehavior.SPIN:
                // The wheel is reached from the lobby: leave the shop for it.
                shopCharacter.Close();
                break;
            case TypeButtonBehavior.UNLOCK_BY_COIN:
                BuyWithGold(data);
                break;
            case TypeButtonBehavior.UNLOCK_BY_VIDEO:
                HalcyonAdManager.ShowAdsReward(OnRewardedVideo, string.Format(Helper.video_shop_general, typeEquipment), true);
                break;
            case TypeButtonBehavior.REMOVE:
                playerData.SetIdEquipSkin(typeEquipment, 0);
                Apply(false);
                shopCharacter.ReloadLayout(typeEquipment);
                break;
            case TypeButtonBehavior.USE:
                playerData.SetIdEquipSkin(typeEquipment, data.idSkin);
                OnClickBtnView();
                shopCharacter.ReloadLayout(typeEquipment);
                break;
            default:
                Log.Error("Hello");
                break;
        }
    }

    private void BuyWithGold(DataShop data)
    {
        var shop = shopCharacter!;
        var result = PlayerData.Wallet.Wired(shop.wallet, shop).Buy(PlayerData.Purchase.Skin(playerData!, typeEquipment, data.idSkin, data.numberCoinUnlock));
        if (result == PlayerData.PurchaseResult.NotEnoughGold)
        {
            shop.NotifyNotEnoughGold(Transform);
            return;
        }
        if (result == PlayerData.PurchaseResult.Bought)
        {
            Analytics.LogEventByName(AnalyticPlacements.BUY_SKIN + typeEquipment + "_" + data.idSkin);
            Apply(true);
        }
        shop.ReloadLayout(typeEquipment);
    }

    /// <summary>A video watched towards the skin: the count rises, the skin unlocks on the last one, and it shows on the character either way.</summary>
    public void OnRewardedVideo(int x)
    {
        if (dataShop == null || playerData == null) return;
        int watched = playerData.GetVideoSkinCount(typeEquipment, dataShop.idSkin) + 1;
        if (watched >= dataShop.numberVideoUnlock) playerData.SetUnlockSkin(typeEquipment, dataShop.idSkin);
        playerData.SetVideoSkinCount(typeEquipment, dataShop.idSkin, watched);
        Apply(true);
        shopCharacter?.ReloadLayout(typeEquipment);
    }

    private Button? Button(TypeButtonBehavior b) => (int)b < listBtnBehavior.Count ? listBtnBehavior[(int)b] : null;

    private void ShowButton(TypeButtonBehavior b) => Button(b)?.GameObject.SetActive(true);

    private void SetBackground(int index)
    {
        if (ImgBg != null && index < spriteBackgrounds.Count) ImgBg.Sprite = spriteBackgrounds[index];
    }
}
