// Field names are the button's as the rest of the game knows them.
#pragma warning disable IDE1006

using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Halcyon.Tovo;
using Halcyon.Utilities;

namespace Halcyon;

/// <summary>
/// The lobby's gift button: counts down to the next time reward and lights up when it is due. Each
/// reward taken today makes the next wait five minutes longer, up to twelve; after that one is due
/// every 24 hours. The countdown is worked out every frame from the clock and the two stored values,
/// which are read again only when the player data says they changed.
/// </summary>
public sealed class GiftBox : Component
{
    /// <summary>The wait once the day's twelve steps are taken.</summary>
    public const long DayWaitSeconds = 86400;

    public GameObject? glowObj;
    public Image? giftImg;
    public Sprite? spriteOn;
    public Sprite? spriteOff;
    public Label? txtCooldown;
    public Button? thisBtn;
    public GameObject? notiImg;
    /// <summary>The countdown's backing, shown only while there is a countdown.</summary>
    public GameObject? cooldownBack;
    /// <summary>Minutes added to the wait per reward taken.</summary>
    public int minuteWait = 5;
    /// <summary>The current wait in seconds.</summary>
    public long timeOver;
    public int maxNumberGet = 12;
    public DateTime lastTime;
    public TimeSpan elapsedSpan;
    public float totalSeconds;
    /// <summary>Seconds still to wait.</summary>
    public float timeTakeReward;
    public TimeSpan timeSpan;

    private int shownSeconds = -1;
    private PlayerDataManager? subscribedTo;
    private bool storedStale = true;
    private string storedLastTime = "";
    private int storedCount;

    /// <summary>A reward is due: the wait has passed (strictly).</summary>
    public bool RewardAvailable => totalSeconds > timeOver;

    /// <summary>Raised when a reward falls due or is taken, with whether one is due.</summary>
    public event Action<bool>? DueChanged;

    protected override void Start()
    {
        totalSeconds = 0;
        timeOver = minuteWait * 60L;
        maxNumberGet = 12;
    }

    protected override void Update() => SetTimer();

    protected override void OnDestroy()
    {
        if (subscribedTo != null) subscribedTo.OnChangeTimeReward -= MarkStoredStale;
        subscribedTo = null;
    }

    private void MarkStoredStale() => storedStale = true;

    /// <summary>The stored last moment and count, read from the store only after they changed.</summary>
    private (string lastTime, int count) Stored(PlayerDataManager data)
    {
        if (subscribedTo != data)
        {
            if (subscribedTo != null) subscribedTo.OnChangeTimeReward -= MarkStoredStale;
            data.OnChangeTimeReward += MarkStoredStale;
            subscribedTo = data;
            storedStale = true;
        }
        if (storedStale)
        {
            storedStale = false;
            storedLastTime = data.GetLastTimeTakeReward();
            storedCount = data.GetNumberTakeIdleReward();
        }
        return (storedLastTime, storedCount);
    }

    /// <summary>The wait for the <paramref name="n"/>-th reward of the day: n × 5 minutes up to the twelfth, then a day.</summary>
    public long WaitFor(int n) => n <= maxNumberGet ? n * (long)minuteWait * 60 : DayWaitSeconds;

    /// <summary>Recomputes the wait, the countdown and the lit look from the store and the clock.</summary>
    public void SetTimer()
    {
        var data = PlayerDataManager.Instance;
        var now = RewardClock.Now;
        var (storedTime, count) = Stored(data);
        double elapsed = RewardClock.SecondsSince(storedTime, data.SetLastTimeTakeReward, now);
        lastTime = now.AddSeconds(-Math.Min(elapsed, (now - DateTime.MinValue).TotalSeconds));
        elapsedSpan = now - lastTime;
        totalSeconds = (float)elapsedSpan.TotalSeconds;
        timeOver = WaitFor(count);
        bool due = totalSeconds >= timeOver;
        if (thisBtn != null) thisBtn.Interactable = due;
        if (txtCooldown != null) txtCooldown.FontSize = due ? 42 : 48;
        glowObj?.SetActive(due);
        cooldownBack?.SetActive(!due);
        if (giftImg != null) giftImg.Sprite = due ? spriteOn : spriteOff;
        if (notiImg != null && notiImg.ActiveSelf != due)
        {
            notiImg.SetActive(due);
            DueChanged?.Invoke(due);
        }

        timeTakeReward = Math.Max(0, timeOver - totalSeconds);
        timeSpan = TimeSpan.FromSeconds(timeTakeReward);
        int seconds = (int)MathF.Ceiling(timeTakeReward);
        if (seconds == shownSeconds || txtCooldown == null) return;
        shownSeconds = seconds;
        // Minutes and seconds only: an hour-long wait shows its last hour.
        txtCooldown.Text = seconds > 0 ? Helper.FormatTimeMerge(seconds / 60 % 60, seconds % 60, true) : "";
    }
}
