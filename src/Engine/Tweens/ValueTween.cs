namespace Huedasher.Engine;

/// <summary>A tween that moves one value from a start to an end; see <see cref="ValueTween{T}"/>.</summary>
public abstract class ValueTween : Tween
{
    private protected ValueTween(TweenManager manager, float duration) : base(manager, duration) { }

    internal abstract void SetRelativeCore(bool relative);
    internal abstract void FromCore(bool relative);
}

/// <summary>
/// Moves a value through a setter. Unless fixed at creation, the start value is read from the getter when
/// the tween starts (after its delay); loops reuse that start.
/// </summary>
public abstract class ValueTween<T> : ValueTween where T : struct
{
    private readonly Func<T>? getter;
    private readonly Action<T> setter;
    private readonly T given;
    private T start;
    private T end;
    private bool relative;
    private bool startFixed;
    private bool fromApplied;

    private protected ValueTween(TweenManager manager, Func<T>? getter, Action<T> setter, T end, float duration)
        : base(manager, duration)
    {
        this.getter = getter;
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        given = end;
        this.end = end;
    }

    /// <summary>The start value (meaningful once the tween has started).</summary>
    public T StartValue => start;

    /// <summary>The end value (for a relative tween, resolved when it starts).</summary>
    public T EndValue => end;

    /// <summary>Value tweens made with a known start (<see cref="TweenManager.Value"/>) never read a getter.</summary>
    internal void FixStart(T value)
    {
        start = value;
        startFixed = true;
    }

    // From() has already resolved both ends, so a later SetRelative changes nothing.
    internal override void SetRelativeCore(bool value) => relative = value && !fromApplied;

    internal override void FromCore(bool fromRelative)
    {
        if (IsStarted || fromApplied) throw new InvalidOperationException("From() is applied once, before the tween starts.");
        T current = startFixed || getter == null ? start : getter();
        T from = fromRelative ? Add(current, given) : given;
        start = from;
        end = current;
        startFixed = true;
        fromApplied = true;
        relative = false;
        // Players expect the value to jump to its from-value at once, not after the delay.
        setter(from);
    }

    private protected sealed override void Capture()
    {
        if (!startFixed) start = getter != null ? getter() : start;
        if (relative) end = Add(start, given);
    }

    private protected sealed override void Render(int loop, double local, bool fire, bool jump)
    {
        float e = Progress(loop, local);
        T a = start, b = end;
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            a = Shift(start, end, loop);
            b = Shift(start, end, loop + 1);
        }
        // Exact at the ends: a + (b - a) * 1 can miss b by a rounding step.
        setter(e == 1f ? b : e == 0f ? a : Lerp(a, b, e));
    }

    /// <summary>Unclamped interpolation; eases that overshoot pass t outside 0..1.</summary>
    private protected abstract T Lerp(T a, T b, float t);

    private protected abstract T Add(T a, T b);

    /// <summary><paramref name="a"/> moved <paramref name="times"/> times by the change from a to b.</summary>
    private protected abstract T Shift(T a, T b, int times);
}
