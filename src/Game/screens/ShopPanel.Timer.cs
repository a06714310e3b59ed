using System.Globalization;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The shop's free diamonds: the bonus button grants <see cref="adRewardNum"/> and then rests for
/// <see cref="rewardAdTime"/> minutes. The end of the rest is stored as local date and time, so it runs on
/// while the shop is closed and across restarts, and beside it as universal time, which is what the countdown
/// follows when it is there: a new time zone or a daylight-saving change moves the local clock, not the rest.
/// A clock set back cannot stretch the rest beyond one full cooldown: a stored end further ahead than that
/// is brought back to now plus one cooldown.
/// </summary>
public partial class ShopPanel
{
    /// <summary>Stored form of the cooldown's end: local time to the second.</summary>
    public const string NextAdTimeFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>Stored form of the same end in universal time.</summary>
    public const string NextAdTimeUtcFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    public const string NEXT_AD_REWARD_TIME_UTC = PrefKeys.NEXT_AD_REWARD_TIME_UTC;

    public const string DiamondFlightPath = CompletePanel.FlightPath;

    private StoredTime localEnd;
    private StoredTime utcEnd;
    private long shownSeconds = -1;
    private readonly char[] timeBuffer = new char[32];

    private static PreferenceStore? Store => GameContext.HasScene ? GameContext.Scene.Preferences : null;

    /// <summary>
    /// End of the cooldown in local time. Nothing stored reads as the earliest date (no cooldown); so does a
    /// text that does not parse, which the game never writes. Writing it stores the universal end as well.
    /// </summary>
    public DateTime NextAdTime
    {
        get => Store is { } store ? localEnd.Read(store, NEXT_AD_REWARD_TIME, NextAdTimeFormat, DateTimeStyles.None) : DateTime.MinValue;
        set
        {
            if (Store is not { } store) return;
            store.SetString(NEXT_AD_REWARD_TIME, value.ToString(NextAdTimeFormat, CultureInfo.InvariantCulture));
            var universal = GameContext.UtcNow() + (value - GameContext.LocalNow());
            store.SetString(NEXT_AD_REWARD_TIME_UTC, universal.ToString(NextAdTimeUtcFormat, CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// The universal end when one is stored and readable; a save from before it has only the local one, which
    /// then decides, as it does when the universal text is damaged (warned about once).
    /// </summary>
    private bool TryUtcEnd(out DateTime end)
    {
        end = Store is { } store
            ? utcEnd.Read(store, NEXT_AD_REWARD_TIME_UTC, NextAdTimeUtcFormat, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal)
            : DateTime.MinValue;
        return end != DateTime.MinValue;
    }

    private TimeSpan CooldownLength =>
        TimeSpan.FromMinutes(float.IsFinite(rewardAdTime) ? Math.Max(0f, rewardAdTime) : 0f);

    /// <summary>Time left until the bonus is ready; never more than one cooldown, whatever the clock did.</summary>
    public TimeSpan GetRemainingTime()
    {
        TimeSpan left;
        if (TryUtcEnd(out var universal))
        {
            left = universal - GameContext.UtcNow();
        }
        else
        {
            var next = NextAdTime;
            if (next == DateTime.MinValue) return TimeSpan.Zero;
            left = next - GameContext.LocalNow();
        }
        var longest = CooldownLength;
        if (left <= longest) return left;
        // The clock went back (or the stored end came from a longer cooldown): start one full cooldown now.
        NextAdTime = GameContext.LocalNow() + longest;
        return longest;
    }

    public bool IsTimingOn() => GetRemainingTime() > TimeSpan.Zero;

    public void StartTiming()
    {
        NextAdTime = GameContext.LocalNow() + CooldownLength;
        timeText?.GameObject.SetActive(true);
        isTimingAd = true;
        shownSeconds = -1;
    }

    public void RefreshTime()
    {
        var left = GetRemainingTime();
        if (left <= TimeSpan.Zero)
        {
            FinishTiming();
            return;
        }
        // The text changes once a second; in between nothing is formatted.
        long seconds = left.Ticks / TimeSpan.TicksPerSecond;
        if (seconds == shownSeconds || timeText == null) return;
        shownSeconds = seconds;
        int n = TimeTools.WriteMinuteStrByTs(left, timeBuffer);
        timeText.Text = new string(timeBuffer, 0, n);
    }

    public void FinishTiming()
    {
        isTimingAd = false;
        timeText?.GameObject.SetActive(false);
        shownSeconds = -1;
    }

    public void OnClickAdButton(GameObject obj)
    {
        if (isClosing || isTimingAd) return;
        AdsManager.Instance?.ShowVedioAd();
    }

    /// <summary>The grant: the stored balance grows at once, the diamonds fly, and the cooldown starts.</summary>
    public void ShowVedioComplete()
    {
        // A grant that arrives while the cooldown runs (a second callback) pays nothing.
        if (isTimingAd || IsTimingOn()) return;
        UserDataManager.Instance.OperateDiamondNum(adRewardNum);
        ShowGetDiamondEff();
        StartTiming();
    }

    public void ShowGetDiamondEff()
    {
        var template = Util.GetObjectByPath(DiamondFlightPath);
        if (template == null || adButtonDiamond == null) return;
        var effect = Scene.Instantiate(template, Transform);
        var anim = effect?.GetComponent<DiamondAnim>();
        if (effect == null || anim == null) return;
        if (effect.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = UiPlace.AnchoredFor(rect, UiPlace.CanvasCenter(adButtonDiamond));
        anim.SetDiamondScale(adButtonDiamond);
        anim.SetPosData(diamondPoses, diamondNum?.Transform.Parent, null, StartRefreshDiamond);
        anim.SetEndAnimTime(endDiamondMoveTime);
    }

    /// <summary>The first diamond has landed: the shown balance counts up to the stored one, input held meanwhile.</summary>
    public void StartRefreshDiamond(DiamondAnim diamonAnim)
    {
        isStartRefreshDiamond = true;
        animMask?.SetActive(true);
        diamonAnim.CountUp(GameObject, diamondNum, UserDataManager.Instance.DiamondNum, setDiamondNumber, countUpDone);
    }

    // Made with the panel, so an arrival allocates nothing.
    private readonly Action<int> setDiamondNumber;
    private readonly Action countUpDone;

    public ShopPanel()
    {
        setDiamondNumber = v => diamondNumber = v;
        countUpDone = OnCountUpDone;
    }

    private void OnCountUpDone()
    {
        isStartRefreshDiamond = false;
        animMask?.SetActive(false);
        diamondNum?.SetNumber(diamondNumber);
    }

    protected override void Update()
    {
        if (isTimingAd) RefreshTime();
        if (isStartRefreshDiamond) diamondNum?.SetNumber(diamondNumber);
    }

    /// <summary>A stored date, parsed again only when its text changes: the countdown reads it every frame.</summary>
    private struct StoredTime
    {
        private string? text;
        private DateTime time;

        public DateTime Read(PreferenceStore store, string key, string format, DateTimeStyles styles)
        {
            var stored = store.GetString(key, "");
            if (ReferenceEquals(stored, text)) return time;
            text = stored;
            if (stored.Length == 0) time = DateTime.MinValue;
            else if (!DateTime.TryParseExact(stored, format, CultureInfo.InvariantCulture, styles, out time))
            {
                time = DateTime.MinValue;
                PrefValues.Warn(store, key, stored, $"holds \"{LogText.Clip(stored)}\", not a date and time; the free diamonds are ready");
            }
            return time;
        }
    }
}
