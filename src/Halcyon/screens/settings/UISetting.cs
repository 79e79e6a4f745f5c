using Engine.Graphics;
using Engine.UI;
using Halcyon.Tovo;

namespace Halcyon.UI;

/// <summary>
/// The settings screen opened from the lobby: the vibration switch and the rating button, and below them
/// the scrolling "Gameplay and sound" section. Every value shown is read from the settings object and
/// shown again whenever it changes, whoever changed it (M, F11, the calibration).
/// </summary>
public sealed class UISetting : UICanvas
{
    public Image? btnVibrationImg;
    public Button? btnVibration;
    public Button? btnRateUs;
    public Sprite? spriteOn;
    public Sprite? spriteOff;

    /// <summary>The "Gameplay and sound" section.</summary>
    public GameplayOptions? gameplayOptions;
    /// <summary>Opens the rating prompt.</summary>
    public ScreenFlow? flow;

    private GameSettings? listening;

    protected override void Awake()
    {
        btnVibration?.OnClick.AddListener(ToggleVibration);
        btnRateUs?.OnClick.AddListener(Rate);
        RestoreSettings();
    }

    protected override void OnEnable()
    {
        listening = GameServices.Settings;
        if (listening != null) listening.Changed += OnSettingChanged;
        RestoreSettings();
        gameplayOptions?.Refresh();
    }

    protected override void OnDisable()
    {
        if (listening != null) listening.Changed -= OnSettingChanged;
        listening = null;
    }

    private void OnSettingChanged(string key)
    {
        RestoreSettings();
        gameplayOptions?.Refresh();
    }

    public void RestoreSettings()
    {
        if (btnVibrationImg == null || !PlayerDataManager.Exists) return;
        btnVibrationImg.Sprite = PlayerDataManager.Instance.GetVibrationSetting() ? spriteOn : spriteOff;
    }

    // The button sound comes with every button press (the sound manager listens to all buttons).
    public void ToggleVibration()
    {
        var data = PlayerDataManager.Instance;
        bool wasOn = data.GetVibrationSetting();
        data.SetVibrationSetting(!wasOn);
        if (btnVibrationImg != null) btnVibrationImg.Sprite = wasOn ? spriteOff : spriteOn;
    }

    public void Rate()
    {
        Show(false, true);
        flow?.ShowRatePrompt();
    }

    public override void OnBackPressed()
    {
        base.OnBackPressed();
        SoundManager.Instance?.PlaySoundButton();
    }
}
