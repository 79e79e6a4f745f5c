using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;

namespace Halcyon.UI;

/// <summary>
/// A banner over every scene while the save store cannot write: "Progress cannot be saved: reason".
/// While it shows, it asks the store every few seconds (real time) to try again, and hides once the
/// held progress is on disk. Built once with the loading scene and kept across scenes.
/// </summary>
public sealed class SaveNotice : Component
{
    /// <summary>Above the screens and popups, below toasts.</summary>
    public const int SortingOrder = 29000;

    /// <summary>Seconds of real time between two attempts to save again.</summary>
    public const float RetrySeconds = 5f;

    public const string Prefix = "Progress cannot be saved: ";

    public IKeyValueStore? store;
    public GameObject? banner;
    public Label? label;
    private float sinceRetry;

    /// <summary>The text the banner shows, or null while everything is saved.</summary>
    public string? Text => banner is { ActiveSelf: true } ? label?.Text : null;

    public static SaveNotice Create(IKeyValueStore store)
    {
        var canvas = UiBuild.Canvas("SaveNotice", SortingOrder);
        canvas.ReceivesTouches = false;
        var root = canvas.GameObject;
        var strip = UiBuild.Rect(canvas.Transform, "Banner", new Vector2(0.5f, 1f), new Vector2(1080, 64), new Vector2(0, -32));
        var background = strip.GameObject.AddComponent<Image>();
        background.Color = new Color(0.45f, 0.05f, 0.12f, 0.92f);
        background.RaycastTarget = false;
        var text = UiBuild.Label(strip, "Text", "", 32, new Vector2(0.5f, 0.5f), new Vector2(1020, 56), color: Color.FromHex("#FFF1F3"));
        text.ShrinkToFit = true;
        text.MinFontSize = 20;

        var notice = root.AddComponent<SaveNotice>();
        notice.store = store;
        notice.banner = strip.GameObject;
        notice.label = text;
        strip.GameObject.SetActive(false);
        GameObject.DontDestroyOnLoad(root);
        return notice;
    }

    protected override void Start()
    {
        if (store != null) store.SaveProblemChanged += Refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (store != null) store.SaveProblemChanged -= Refresh;
    }

    protected override void Update()
    {
        if (store?.SaveProblem == null) return;
        sinceRetry += Time.UnscaledDeltaTime;
        if (sinceRetry < RetrySeconds) return;
        sinceRetry = 0;
        store.RetrySaving();
    }

    private void Refresh()
    {
        string? problem = store?.SaveProblem;
        if (label != null && problem != null) label.Text = Prefix + problem;
        banner?.SetActive(problem != null);
        sinceRetry = 0;
    }
}
