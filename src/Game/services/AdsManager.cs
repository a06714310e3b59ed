/*
 * Connects the game's bonus buttons to a local advertising platform object. Start hands the
 * component's handlers to AdPlatform and then calls Init, which reports back through SdkInitFinish
 * before it returns. Two paths end in ShowVedioAdComplete: a direct call to ShowVedioAd, and the
 * platform's RewardDidGiven callback. Both pick the receiving panel from UIManager's stack at that
 * moment, so the grant depends on what is on top when the call arrives.
 */
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Bonus buttons come here. The grant is given at once to the panel on top of the stack; the advertising
/// platform is started with its callbacks and is never asked to show anything.
/// </summary>
public class AdsManager : Component
{
    public const string INTERSTITIAL = "interstitial";

    public static AdsManager? Instance { get; private set; }

    private readonly AdPlatform platform = new();

    /// <summary>The platform stand-in the callbacks were registered with (tests read it).</summary>
    public AdPlatform Platform => platform;

    /// <summary>
    /// The component that wakes last becomes the instance, replacing an earlier one without a
    /// check.
    /// </summary>
    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // An older component destroyed after a newer one woke must not clear the newer one's
        // reference, hence the comparison.
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        // The handlers are assigned before Init because Init invokes SdkInitFinish during the
        // call; a handler set afterwards would miss the start-up report.
        platform.SdkInitFinish = actionForSdkInitFinish;
        platform.InterstitialDidClose = actionForInterstitialDidClose;
        platform.InterstitialDidShow = actionForInterstitialDidShow;
        platform.InterstitialDidClick = actionForInterstitialDidClick;
        platform.BannerDidShow = actionForSdkBannerDidShow;
        platform.BannerDidClick = actionForSdkBannerDidClick;
        platform.BannerRemove = actionForSdkBannerRemove;
        platform.RewardDidOpen = actionForSdkRewardDidOpen;
        platform.RewardDidClick = actionForSdkRewardDidClick;
        platform.RewardDidClose = actionForSdkRewardDidClose;
        platform.RewardDidGiven = actionForSdkRewardDidGiven;
        platform.RewardDidAbandon = actionForSdkRewardDidAbandon;
        platform.SetInterstitialLoadCallbacks(INTERSTITIAL, actionForIntsLoadSuccess, actionForIntsLoadFail);
        platform.SetRewardLoadCallbacks(actionForRewardLoadSuccess, actionForRewardLoadFail);
        platform.Init(0);
    }

    /// <summary>Grants the bonus at once; always false, as no video was shown.</summary>
    public bool ShowVedioAd()
    {
        // The grant has already run when false is returned, so callers must not read false as "no
        // bonus given".
        ShowVedioAdComplete();
        return false;
    }

    /// <summary>Only the top panel gets the grant: a covered panel's button grants nothing.</summary>
    public void ShowVedioAdComplete()
    {
        // A missing UIManager, an empty result from PeekUi and an entry without an object all end
        // in the return below, with nothing granted.
        var top = UIManager.Instance?.PeekUi();
        if (top?.obj == null) return;
        // The entry's type decides which panel component is looked up. Other types grant nothing,
        // and neither does an object lacking the expected component.
        switch (top.type)
        {
            case UIType.UI_COMPLETE:
                top.obj.GetComponent<CompletePanel>()?.ShowVedioComplete();
                break;
            case UIType.UI_RELIVE:
                top.obj.GetComponent<RelivePanel>()?.ShowVedioComplete();
                break;
            case UIType.UI_SHOP:
                top.obj.GetComponent<ShopPanel>()?.ShowVedioComplete();
                break;
        }
    }

    public void actionForSdkInitFinish(bool result, string msg) =>
        Scene.Log.Info("===> actionForSdkInitFinish Callback r: " + (result ? "True" : "False") + ", msg: " + msg);

    public void actionForInterstitialDidClose(string placementId, string msg) { }
    public void actionForInterstitialDidShow(string placementId, string msg) { }
    public void actionForInterstitialDidClick(string placementId, string msg) { }
    public void actionForSdkBannerDidShow(string placementId, string msg) => Scene.Log.Info("===> actionForSdkBannerDidShow Callback at: " + placementId);
    public void actionForSdkBannerDidClick(string placementId, string msg) { }
    public void actionForSdkBannerRemove(string placementId, string msg) => Scene.Log.Info("===> actionForSdkBannerRemove Callback at: " + placementId);
    public void actionForSdkRewardDidOpen(string placementId, string msg) { }
    public void actionForSdkRewardDidClick(string placementId, string msg) { }
    public void actionForSdkRewardDidClose(string placementId, string msg) { }
    /// <summary>
    /// Takes the same path as ShowVedioAd. No state records an earlier grant, so each invocation
    /// calls the top panel again.
    /// </summary>
    public void actionForSdkRewardDidGiven(string placementId, string msg) => ShowVedioAdComplete();
    public void actionForSdkRewardDidAbandon(string placementId, string msg) { }
    public void actionForIntsLoadSuccess(string placementId, string msg) { }
    public void actionForIntsLoadFail(string placementId, string msg) { }
    public void actionForRewardLoadSuccess(string placementId, string msg) { }
    public void actionForRewardLoadFail(string placementId, string msg) { }
}

/// <summary>
/// The desktop's advertising platform: it holds the callbacks and reports its start-up as finished; it has
/// no advertisements to load or show.
/// </summary>
public sealed class AdPlatform
{
    public Action<bool, string>? SdkInitFinish;
    public Action<string, string>? InterstitialDidClose, InterstitialDidShow, InterstitialDidClick;
    public Action<string, string>? BannerDidShow, BannerDidClick, BannerRemove;
    public Action<string, string>? RewardDidOpen, RewardDidClick, RewardDidClose, RewardDidGiven, RewardDidAbandon;
    public Action<string, string>? RewardLoadSuccess, RewardLoadFail;
    /// <summary>
    /// Keys compare ordinally, so a placement name must match in case as well; registering the same
    /// name again replaces its pair.
    /// </summary>
    public readonly Dictionary<string, (Action<string, string> Success, Action<string, string> Fail)> InterstitialLoad = new(StringComparer.Ordinal);

    public bool IsInitialised { get; private set; }
    /// <summary>
    /// Stays -1 until Init runs; Start passes 0, so -1 means not started.
    /// </summary>
    public int Zone { get; private set; } = -1;

    public void SetInterstitialLoadCallbacks(string placement, Action<string, string> success, Action<string, string> fail) =>
        InterstitialLoad[placement] = (success, fail);

    /// <summary>
    /// Reward callbacks form one pair without a placement key, so a second call replaces the first
    /// pair.
    /// </summary>
    public void SetRewardLoadCallbacks(Action<string, string> success, Action<string, string> fail)
    {
        RewardLoadSuccess = success;
        RewardLoadFail = fail;
    }

    public void Init(int zone)
    {
        // Zone and IsInitialised are set before the callback, so a handler that reads them sees
        // the finished state. With no handler assigned, start-up still completes silently.
        Zone = zone;
        IsInitialised = true;
        SdkInitFinish?.Invoke(true, "desktop build, no advertisements");
    }
}
