// Field names are the shop's as the rest of the game knows them.
#pragma warning disable IDE1006

using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Halcyon.Tovo;
using Halcyon.UI.Lobby;

namespace Halcyon.UI.Shop;

/// <summary>
/// The character shop: a tab per character, each a paged grid of skin tiles with page dots. While it is
/// open the lobby characters stand in front of it, so a previewed skin shows on them at once; leaving
/// dresses them in their equipped skins again.
/// </summary>
public sealed class ShopCharacter : UICanvas
{
    /// <summary>The lobby characters' sorting order while the shop is open, and while it is not.</summary>
    public const int CharactersInFront = 10, CharactersInLobby = 1;

    public List<ShopContent> contents = new();
    public List<ShopTab> tabs = new();
    public List<PageIndicator> listObjTabBottom = new();
    /// <summary>The floating not-enough-gold label.</summary>
    public CanvasGroup? notEnoughGold;
    public Dictionary<TypeEquipment, ShopContent> shopContentsDictionary = new();

    public Button? btnClose;
    public Button? btnPrevPage;
    public Button? btnNextPage;
    public Engine.UI.Label? txtGold;
    /// <summary>The lobby characters the tiles dress.</summary>
    public SkinTovoManager? skinChanger;
    /// <summary>The player's gold, which the tiles buy skins with and the header shows; set by the shop's builder.</summary>
    public PlayerData.Wallet? wallet;

    private Tween labelFade, labelMove;

    public ShopCharacter() => isAutoSetSortingLayer = true;

    private static DataShopSkin ShopData => DatabaseManager.Instance?.dataShopSkin
        ?? throw new InvalidOperationException("The shop has no skin lists: the database manager holds no dataShopSkin.");

    protected override void Awake()
    {
        btnClose?.OnClick.AddListener(Close);
        btnPrevPage?.OnClick.AddListener(() => TurnPage(-1));
        btnNextPage?.OnClick.AddListener(() => TurnPage(+1));
    }

    protected override void Start()
    {
        if (wallet != null) wallet.Changed += ShowGold;
    }

    protected override void OnEnable()
    {
        if (wallet != null) ShowGold(wallet.Balance);
    }

    protected override void OnDestroy()
    {
        if (wallet != null) wallet.Changed -= ShowGold;
    }

    /// <summary>Builds every tab's pages from the skin lists and opens the first tab; once, at start-up.</summary>
    public void InitContents()
    {
        var data = ShopData;
        foreach (var content in contents)
        {
            content.ShopCharacter = this;
            content.InitContent(data.GetDataShop(content.typeEquipment), true);
            shopContentsDictionary[content.typeEquipment] = content;
        }
        foreach (var tab in tabs) tab.Init(this);
        ActiveContentTab(0);
    }

    public void Configure() => InitContents();

    public void Init() => ActiveContentTab(0);

    public override void Show(bool _isShown, bool isHideMain)
    {
        base.Show(_isShown, false);
        if (isShow)
        {
            // Skins may have been won elsewhere since the tiles were drawn (the wheel's milestones).
            foreach (var type in shopContentsDictionary.Keys) ReloadLayout(type);
            ActiveContentTab(0);
            skinChanger?.SortOrderInLayer(CharactersInFront);
            StandOnStage();
        }
        else
        {
            skinChanger?.SortOrderInLayer(CharactersInLobby);
            if (skinChanger != null) skinChanger.Transform.LocalScale = System.Numerics.Vector3.One;
        }
    }

    public override void OnBackPressed()
    {
        SoundManager.Instance?.PlaySoundButton();
        Close();
    }

    /// <summary>Leaves the shop: the characters wear their equipped skins again, and the leaving interstitial is asked for.</summary>
    public void Close()
    {
        Show(false, true);
        skinChanger?.GetCurrentEquipData();
        HalcyonAdManager.ShowInterstitial("inter_out_shop");
    }

    /// <summary>Shows tab <paramref name="idTab"/> on its first page; nothing when it is already the selected tab.</summary>
    public void ActiveContentTab(int idTab)
    {
        if (idTab < 0 || idTab >= tabs.Count || tabs[idTab].IsActive) return;
        for (int i = 0; i < contents.Count; i++) contents[i].GameObject.SetActive(false);
        for (int i = 0; i < tabs.Count; i++) tabs[i].DisableTab();
        contents[idTab].GameObject.SetActive(true);
        contents[idTab].Reset();
        tabs[idTab].ActiveTab();
    }

    /// <summary>Redraws a character's tiles from the store, keeping the page.</summary>
    public void ReloadLayout(TypeEquipment typeEquipment)
    {
        if (shopContentsDictionary.TryGetValue(typeEquipment, out var content))
            content.InitContent(ShopData.GetDataShop(typeEquipment), false);
    }

    /// <summary>Shows the first <paramref name="countTab"/> page dots, dot <paramref name="currentTab"/> as the current page.</summary>
    public void SetupTabBottom(int currentTab, int countTab)
    {
        foreach (var dot in listObjTabBottom) dot.GameObject.SetActive(false);
        for (int i = 0; i < countTab && i < listObjTabBottom.Count; i++)
        {
            listObjTabBottom[i].GameObject.SetActive(true);
            listObjTabBottom[i].Setup(false);
        }
        if (currentTab >= 0 && currentTab < listObjTabBottom.Count) listObjTabBottom[currentTab].Setup(true);
        bool paged = countTab > 1;
        if (btnPrevPage != null) btnPrevPage.Interactable = paged && currentTab > 0;
        if (btnNextPage != null) btnNextPage.Interactable = paged && currentTab < countTab - 1;
    }

    /// <summary>The floating label rises from <paramref name="trans"/> and fades: the player cannot pay for that tile.</summary>
    public void NotifyNotEnoughGold(Transform trans)
    {
        if (notEnoughGold == null) return;
        SetParentNotiNotEnoughGold(trans);
        notEnoughGold.Alpha = 1;
        notEnoughGold.Transform.SetAsLastSibling();
        labelFade.Kill();
        labelFade = Tweens.Fade(notEnoughGold, 0, 0.75f).SetDelay(0.75f).SetEase(Ease.OutQuad);
        labelMove.Kill();
        labelMove = Tweens.LocalMove(notEnoughGold.Transform, new Vector3(0, 50, 0), 1.5f).SetEase(Ease.OutSine);
    }

    public void SetParentNotiNotEnoughGold(Transform trans)
    {
        if (notEnoughGold == null) return;
        notEnoughGold.Transform.SetParent(trans, worldPositionStays: false);
        notEnoughGold.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>Where the characters' feet stand on the shop's stage, from the screen's centre, and how tall the boy stands there.</summary>
    public const float StageFeetY = -320, StageBoyScale = 1f;

    /// <summary>
    /// The lobby characters stand wherever the lobby has them, at its size; in the shop they are drawn
    /// larger on its stage above the tiles, the boy at <see cref="StageBoyScale"/>, both feet on <see cref="StageFeetY"/>.
    /// </summary>
    /// <remarks>The stage rises over the banner ad with the tiles, and the feet with it.</remarks>
    private void StandOnStage()
    {
        stageLift = BannerSpace.Height;
        if (skinChanger?.boySkeletonView is not { } boy) return;
        var figure = boy.Transform;
        float scale = figure.LocalScale.X > 0 ? StageBoyScale / figure.LocalScale.X : 1;
        var root = skinChanger.Transform;
        root.LocalScale = new Vector3(scale, scale, 1);
        root.LocalPosition = new Vector3(0, StageFeetY + stageLift - scale * figure.LocalPosition.Y, 0);
    }

    private float stageLift;

    protected override void LateUpdate()
    {
        // a banner that comes or goes while the shop is open
        if (isShow && BannerSpace.Height != stageLift) StandOnStage();
    }

    /// <summary>The shown tab's content.</summary>
    public ShopContent? CurrentContent
    {
        get
        {
            for (int i = 0; i < tabs.Count && i < contents.Count; i++)
                if (tabs[i].IsActive) return contents[i];
            return null;
        }
    }

    private void TurnPage(int step) => CurrentContent?.TurnPage(step);

    private void ShowGold(int gold)
    {
        if (txtGold != null) txtGold.Text = gold.ToString();
    }
}
