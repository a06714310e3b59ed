using System.Globalization;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The shop's free diamonds: the bonus button grants <see cref="adRewardNum"/> and then rests for
/// <see cref="rewardAdTime"/> minutes. The end of the rest is stored as local date and time, so it runs on
/// while the shop is closed and across restarts. A clock set back cannot stretch the rest beyond one full
/// cooldown: a stored end further ahead than that is brought back to now plus one cooldown.
/// </summary>
public partial class ShopPanel
{
    /// <summary>Stored form of the cooldown's end: local time to the second.</summary>
    public const string NextAdTimeFormat = "yyyy-MM-dd HH:mm:ss";

    public const string DiamondFlightPath = CompletePanel.FlightPath;

    private string? parsedText;
    private DateTime parsedTime = DateTime.MinValue;
    private long shownSeconds = -1;
    private readonly char[] timeBuffer = new char[32];

    private static PreferenceStore? Store => GameContext.HasScene ? GameContext.Scene.Preferences : null;

    /// <summary>
    /// End of the cooldown. Nothing stored reads as the earliest date (no cooldown); so does a text that
    /// does not parse, which the game never writes.
    /// </summary>
    public DateTime NextAdTime
    {
        get
        {
            if (Store is not { } store) return DateTime.MinValue;
            var text = store.GetString(NEXT_AD_REWARD_TIME, "");
            // Parsed only when the stored text changes: the countdown reads it every frame.
            if (ReferenceEquals(text, parsedText)) return parsedTime;
            parsedText = text;
            if (text.Length == 0) parsedTime = DateTime.MinValue;
            else if (!DateTime.TryParseExact(text, NextAdTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out parsedTime))
            {
                parsedTime = DateTime.MinValue;
                PrefValues.Warn(store, NEXT_AD_REWARD_TIME, text, $"holds \"{text}\", not a date and time; the free diamonds are ready");
            }
            return parsedTime;
        }
        set => Store?.SetString(NEXT_AD_REWARD_TIME, value.ToString(NextAdTimeFormat, CultureInfo.InvariantCulture));
    }

    private TimeSpan CooldownLength =>
        TimeSpan.FromMinutes(float.IsFinite(rewardAdTime) ? Math.Max(0f, rewardAdTime) : 0f);

    /// <summary>Time left until the bonus is ready; never more than one cooldown, whatever the clock did.</summary>
    public TimeSpan GetRemainingTime()
    {
        var next = NextAdTime;
        if (next == DateTime.MinValue) return TimeSpan.Zero;
        var now = GameContext.LocalNow();
        var left = next - now;
        var longest = CooldownLength;
        if (left <= longest) return left;
        // The clock went back (or the stored end came from a longer cooldown): start one full cooldown now.
        NextAdTime = now + longest;
        return NextAdTime - now;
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
}
