using System.Globalization;
using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Five diamonds burst to spread positions, wait, then fly one by one into a counter. The owner is told
/// once at the first arrival and once when the flight is over; the effect removes itself at the end, and
/// dies with its owner's panel, callbacks and all.
/// </summary>
public class DiamondAnim : Component
{
    public delegate void RefreshCallBack(DiamondAnim diamonAnim);

    public float startDiamondMoveTime = 0.2f;
    public float endMoveDelayTime = 0.5f;
    public float endDiamondMoveTime = 0.2f;
    public float endDiamondOffTime = 0.2f;

    [TemplateIgnore] public readonly List<RectTransform> diamondList = new();
    public ParticleSystem? particleSystem1;
    public ParticleSystem? particleSystem2;
    public ParticleSystem? particleSystem3;
    [TemplateIgnore] public List<RectTransform> diamondTargetPoses = new();
    public Transform? finalDiamondPos;
    [TemplateIgnore] public Action? CallBack;
    [TemplateIgnore] public RefreshCallBack? _RefreshCallBack;
    public bool isStartRefreshDiamond;

    /// <summary>Arrivals so far; the owner's count-up ends with the fifth.</summary>
    public int ArrivedCount { get; private set; }

    protected override void Awake()
    {
        for (int i = 1; i <= 5; i++)
        {
            var rect = Transform.Find("diamond" + i)?.GameObject.GetComponent<RectTransform>();
            if (rect != null) diamondList.Add(rect);
        }
        particleSystem1 = Transform.Find("Particle System")?.GameObject.GetComponent<ParticleSystem>();
        particleSystem2 = Transform.Find("Particle System (1)")?.GameObject.GetComponent<ParticleSystem>();
        particleSystem3 = Transform.Find("Particle System (2)")?.GameObject.GetComponent<ParticleSystem>();
    }

    public void SetPosData(List<RectTransform> posList, Transform? finalPos, Action? callBack, RefreshCallBack? refreshCallBack)
    {
        diamondTargetPoses = posList;
        finalDiamondPos = finalPos;
        CallBack = callBack;
        _RefreshCallBack = refreshCallBack;
        if (particleSystem2 == null || finalPos == null) return;
        // On the UI the counter's place is its rectangle on the canvas, not its transform.
        var sparkle = particleSystem2.GetComponent<RectTransform>();
        var counter = finalPos.GameObject.GetComponent<RectTransform>();
        if (sparkle != null && counter != null) sparkle.AnchoredPosition = UiPlace.AnchoredFor(sparkle, UiPlace.CanvasCenter(counter));
        else particleSystem2.Transform.Position = finalPos.Position;
    }

    public void SetDiamondScale(RectTransform rectData)
    {
        var size = new Vector2(rectData.Width, rectData.Height);
        foreach (var d in diamondList) d.SetSize(size);
    }

    public void SetEndAnimTime(float time) => endDiamondMoveTime = time;

    protected override void Start()
    {
        PrepareCountUp(Transform.Parent?.GameObject);
        particleSystem1?.Play();
        particleSystem3?.Play();
        var finalRect = finalDiamondPos?.GameObject.GetComponent<RectTransform>();
        var seq = Scene.Tweens.Sequence().SetLink(GameObject);
        var burst = Scene.Tweens.Sequence();
        var flights = Scene.Tweens.Sequence();
        int count = Math.Min(diamondList.Count, diamondTargetPoses.Count);
        for (int i = 0; i < count; i++)
        {
            var d = diamondList[i];
            var spread = UiPlace.AnchoredFor(d, UiPlace.CanvasCenter(diamondTargetPoses[i]));
            burst.Insert(0f, MoveTo(d, spread, startDiamondMoveTime));
            if (finalRect == null) continue;
            // Read now, as the sequence is built: a counter that moves later does not steer the flight.
            var end = UiPlace.AnchoredFor(d, UiPlace.CanvasCenter(finalRect));
            flights.Insert(i * endDiamondOffTime, MoveTo(d, end, endDiamondMoveTime).SetDelay(endMoveDelayTime).OnComplete(EndDiamondAnim));
        }
        seq.Append(burst).Append(flights);
        seq.AppendCallback(() => particleSystem2?.GameObject.SetActive(false));
        seq.AppendCallback(() => Destroy(GameObject));
        seq.AppendCallback(InvokeCallBack);
    }

    private ValueTween<Vector2> MoveTo(RectTransform d, Vector2 anchored, float duration) =>
        Scene.Tweens.To(() => d.AnchoredPosition, v => d.AnchoredPosition = v, anchored, duration).SetLink(d.GameObject);

    public void EndDiamondAnim()
    {
        ArrivedCount++;
        if (particleSystem2 != null && !particleSystem2.IsPlaying) particleSystem2.Play();
        if (!isStartRefreshDiamond) StartRefreshDiamond();
        var voice = AudioManager.Instance?.PlayVoice(AudioNameConst.DIAMOND_EFF, AudioType.Variable);
        if (voice != null) voice.Volume = 0.8f;
    }

    public void StartRefreshDiamond()
    {
        if (isStartRefreshDiamond) return;
        isStartRefreshDiamond = true;
        _RefreshCallBack?.Invoke(this);
    }

    public void InvokeCallBack() => CallBack?.Invoke();

    // The count-up tween is made with the flight and waits paused, so the first arrival only sets numbers and
    // presses play: nothing is allocated while the diamonds fly.
    private Tween? countTween;
    private GameObject? countOwner;
    private int countFrom, countTarget;
    private Action<int>? countSet;
    private Action? countDone;
    private bool countStarted;

    private void PrepareCountUp(GameObject? owner)
    {
        countTween?.Kill();
        countOwner = owner;
        countTween = owner == null ? null : Scene.Tweens.To(static () => 0f, SetCountProgress, 1f, endDiamondOffTime * 4f)
            .SetLink(owner)
            .OnComplete(FinishCountUp);
        countTween?.Pause();
    }

    private void SetCountProgress(float eased) => countSet?.Invoke(countFrom + (int)MathF.Round((countTarget - countFrom) * eased));

    private void FinishCountUp()
    {
        countSet?.Invoke(countTarget);
        countDone?.Invoke();
    }

    protected override void OnDestroy()
    {
        // A flight that never reached its counter leaves no waiting tween on its owner.
        if (!countStarted) countTween?.Kill();
    }

    /// <summary>
    /// The owner's count-up after the first arrival: from the number <paramref name="label"/> shows to
    /// <paramref name="target"/> over four flight intervals, so it ends with the last arrival. The shown value
    /// goes to <paramref name="setValue"/> (the owner writes it each frame); <paramref name="done"/> runs at the end.
    /// The count-up belongs to <paramref name="owner"/>, so it finishes after the flight has removed itself.
    /// </summary>
    public void CountUp(GameObject owner, Label? label, int target, Action<int> setValue, Action done)
    {
        countFrom = int.TryParse(label?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown) ? shown : 0;
        countTarget = target;
        countSet = setValue;
        countDone = done;
        setValue(countFrom);
        if (countStarted || countOwner != owner || countTween is not { IsActive: true }) PrepareCountUp(owner);
        countStarted = true;
        countTween!.Play();
    }
}
