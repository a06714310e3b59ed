namespace Huedasher.Engine;

/// <summary>
/// A timeline of tweens, intervals and callbacks that plays as one tween (delay, loops, real time, link and
/// kill all apply to the whole). Build it before it starts; the tweens added leave the manager and are
/// driven by it. A frame that crosses several item boundaries (starts, ends, loop ends) is split at each,
/// so callbacks fire in time order and once per pass however large the frame. Loops played backwards
/// (yoyo) rewind the items silently: callbacks, including those of nested tweens, fire on forward passes only.
/// An ease set on the sequence shapes its whole timeline as if it were one tween; without one the timeline
/// plays evenly (the manager's default ease is for single tweens). An ease that overshoots or bounces holds
/// the timeline at the furthest point it reached, so nothing inside plays twice.
/// </summary>
public sealed class Sequence : Tween
{
    private const double Epsilon = 1e-6;

    private struct Item
    {
        public double Start;
        public double Length;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }

    // Kept sorted by start time, equal starts in the order they were added.
    private readonly List<Item> items = new();
    private double lastStart;

    // Times where something happens inside the timeline, sorted; built when the sequence starts, or when
    // the sequence it is nested in starts, so a nested one starting mid-flight allocates nothing.
    private double[] marks = Array.Empty<double>();
    private int markCount;

    // Shared scratch for building marks; the engine runs tweens on one thread, tests may run scenes on several.
    [ThreadStatic] private static List<double>? scratchTimes;
    private double playedHead;

    internal Sequence(TweenManager manager) : base(manager, 0f) { }

    public int ItemCount => items.Count;

    /// <summary>Adds <paramref name="tween"/> at the current end.</summary>
    public Sequence Append(Tween tween) => Place(Duration, tween);

    /// <summary>Adds <paramref name="tween"/> starting with the item added last (tween, callback or interval).</summary>
    public Sequence Join(Tween tween) => Place(lastStart, tween);

    public Sequence Insert(float atTime, Tween tween) => Place(CheckTime(atTime), tween);

    /// <summary>Adds <paramref name="tween"/> at the start, pushing everything else later.</summary>
    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        double length = tween.FullLength;
        Shift(length);
        InsertSorted(new Item { Start = 0.0, Length = length, Tween = tween });
        lastStart = 0.0;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        float s = CheckTime(seconds);
        RequireOpen();
        lastStart = Duration;
        Duration += s;
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        float s = CheckTime(seconds);
        RequireOpen();
        Shift(s);
        lastStart = 0.0;
        return this;
    }

    public Sequence AppendCallback(Action callback) => PlaceCallback(Duration, callback);

    public Sequence InsertCallback(float atTime, Action callback) => PlaceCallback(CheckTime(atTime), callback);

    private Sequence Place(double at, Tween tween)
    {
        Adopt(tween);
        double length = tween.FullLength;
        InsertSorted(new Item { Start = at, Length = length, Tween = tween });
        lastStart = at;
        Duration = (float)Math.Max(Duration, at + length);
        return this;
    }

    private Sequence PlaceCallback(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        RequireOpen();
        InsertSorted(new Item { Start = at, Callback = callback });
        lastStart = at;
        Duration = (float)Math.Max(Duration, at);
        return this;
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        RequireOpen();
        if (tween.Manager != Manager) throw new ArgumentException("The tween belongs to another scene.", nameof(tween));
        for (Sequence? s = this; s != null; s = s.Parent)
            if (ReferenceEquals(s, tween)) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween.Parent != null) throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        if (tween.IsKilled) throw new ArgumentException("The tween was already killed.", nameof(tween));
        if (tween.IsStarted) throw new ArgumentException("The tween has already started; add tweens to a sequence the frame they are made.", nameof(tween));
        if (tween.EffectiveLoops < 0) throw new ArgumentException("A tween inside a sequence needs a finite number of loops.", nameof(tween));
        tween.Parent = this;
        Manager.OnAdopted(tween);
    }

    private void RequireOpen()
    {
        if (IsStarted || IsKilled) throw new InvalidOperationException("Add items to a sequence before it starts playing.");
    }

    private static float CheckTime(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Sequence times must be zero or more seconds.");
        return seconds;
    }

    private void InsertSorted(Item item)
    {
        int i = items.Count;
        while (i > 0 && items[i - 1].Start > item.Start) i--;
        items.Insert(i, item);
    }

    private void Shift(double by)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            it.Start += by;
            items[i] = it;
        }
        Duration = (float)(Duration + by);
    }

    private protected override void Capture() => CaptureMarks();

    private void CaptureMarks()
    {
        const int maxLoopMarks = 256;
        var times = scratchTimes ??= new List<double>(64);
        times.Clear();
        foreach (var it in items)
        {
            times.Add(it.Start);
            if (it.Tween == null) continue;
            double begin = it.Start + it.Tween.Delay;
            times.Add(begin);
            int loops = Math.Min(it.Tween.EffectiveLoops, maxLoopMarks);
            for (int k = 1; k <= loops; k++) times.Add(begin + (double)k * it.Tween.Duration);
        }
        times.Sort();
        int n = 0;
        for (int i = 0; i < times.Count; i++)
            if (n == 0 || times[i] - times[n - 1] > Epsilon) times[n++] = times[i];
        if (marks.Length < n) marks = new double[n];
        times.CopyTo(0, marks, 0, n);
        markCount = n;
        // Nested timelines are frozen once placed here, so their marks can be read now (the scratch is free again).
        foreach (var it in items)
            if (it.Tween is Sequence nested) nested.CaptureMarks();
    }

    private protected override Ease UnsetEase => Ease.Linear;

    private protected override void Render(int loop, double local, bool fire, bool jump)
    {
        bool backward = IsYoyoBackward(loop);
        double head = EasedHead(backward ? Duration - local : local);
        if (jump) JumpItems(head);
        else if (backward) RewindItems(Math.Min(head, playedHead));
        else PlayItems(Math.Max(head, playedHead), fire);
    }

    /// <summary>Where the sequence's ease puts the timeline after <paramref name="head"/> even seconds.</summary>
    private double EasedHead(double head)
    {
        var ease = Ease;
        if (ease == Ease.Linear || Duration <= 0f) return head;
        double eased = Duration * (double)EaseFunctions.Evaluate(ease, (float)(head / Duration));
        return Math.Clamp(eased, 0.0, Duration);
    }

    private protected override void OnLoopBoundary()
    {
        // Yoyo turns round where it is; the other loop types start the timeline again from its beginning.
        if (LoopType != LoopType.Yoyo) RewindItems(0.0);
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            it.Fired = false;
            items[i] = it;
        }
    }

    private protected override void OnKilled()
    {
        for (int i = 0; i < items.Count; i++) items[i].Tween?.KillCore(false);
    }

    /// <summary>Forward to <paramref name="head"/>, stopping at every mark crossed on the way.</summary>
    private void PlayItems(double head, bool fire)
    {
        int s = Stamp;
        for (int m = 0; m < markCount; m++)
        {
            double mark = marks[m];
            if (mark <= playedHead + Epsilon) continue;
            if (mark >= head - Epsilon) break;
            PlayTo(mark, fire);
            if (s != Stamp) return;
        }
        PlayTo(head, fire);
    }

    /// <summary>Brings everything that has begun by <paramref name="head"/> up to it, oldest first.</summary>
    private void PlayTo(double head, bool fire)
    {
        int s = Stamp;
        playedHead = head;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Start > head + Epsilon) break;
            if (it.Tween == null)
            {
                if (it.Fired) continue;
                // Marked before the call so a nested jump from inside it sees the callback as done.
                it.Fired = true;
                items[i] = it;
                if (fire)
                {
                    it.Callback!.Invoke();
                    if (s != Stamp) return;
                }
                continue;
            }
            double local = Math.Clamp(head - it.Start, 0.0, it.Length);
            var child = it.Tween;
            if (child.IsStarted && child.Position >= local) continue;
            child.AdvanceTo(local, fire);
            if (s != Stamp) return;
        }
    }

    /// <summary>Backward: silently moves back every tween that is past <paramref name="head"/>, newest first.</summary>
    private void RewindItems(double head)
    {
        playedHead = head;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var child = items[i].Tween;
            if (child == null || !child.IsStarted) continue;
            double local = Math.Clamp(head - items[i].Start, 0.0, items[i].Length);
            if (child.Position > local + Epsilon) child.JumpTo(local);
        }
    }

    /// <summary>Silent reposition in either direction; callbacks at or after the head count as not yet fired.</summary>
    private void JumpItems(double head)
    {
        RewindItems(head);
        playedHead = head;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Tween == null)
            {
                it.Fired = it.Start < head - Epsilon;
                items[i] = it;
                continue;
            }
            double ahead = head - it.Start;
            if (ahead <= Epsilon && !it.Tween.IsStarted) continue;
            double local = Math.Clamp(ahead, 0.0, it.Length);
            if (it.Tween.Position < local - Epsilon || !it.Tween.IsStarted) it.Tween.JumpTo(local);
        }
    }
}
