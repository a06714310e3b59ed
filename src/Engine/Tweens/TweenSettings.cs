namespace Huedasher.Engine;

/// <summary>
/// Fluent settings for every kind of tween. They are extensions so each returns the caller's own type:
/// <c>Tweens.Sequence().SetLoops(-1).Append(...)</c> stays a <see cref="Sequence"/>.
/// Callbacks replace any set before; timing (delay, loops) is fixed once the tween is placed in a sequence.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.SetEaseCore(ease);
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <summary><paramref name="loops"/> = -1 plays forever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsCore(loops, type);
        return tween;
    }

    /// <summary>Real time ignores the time scale, so the tween runs while the game is paused (menus, pop-ups).</summary>
    public static T SetUpdate<T>(this T tween, bool realTime) where T : Tween
    {
        tween.SetUpdateCore(realTime);
        return tween;
    }

    /// <summary>
    /// Ties the tween to an object: when it is destroyed the tween is killed without completing (OnKill
    /// fires, OnComplete never does). It also becomes the target for <see cref="TweenManager.Kill"/> if none is set.
    /// </summary>
    public static T SetLink<T>(this T tween, GameObject link, LinkBehaviour behaviour = LinkBehaviour.KillOnDestroy) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(link);
        tween.SetLinkCore(link, behaviour);
        return tween;
    }

    /// <summary>Tags the tween so <see cref="TweenManager.Kill"/> finds it; no effect on its life.</summary>
    public static T SetTarget<T>(this T tween, object target) where T : Tween
    {
        tween.SetTargetCore(target);
        return tween;
    }

    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.SetAutoKillCore(autoKill);
        return tween;
    }

    /// <summary>The end given at creation is added to the start value read when the tween starts.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : ValueTween
    {
        tween.SetRelativeCore(relative);
        return tween;
    }

    /// <summary>
    /// Plays from the given end value back to the current one. The value jumps to the from-value at once;
    /// <paramref name="relative"/> makes the from-value an offset of the current value.
    /// </summary>
    public static T From<T>(this T tween, bool relative = false) where T : ValueTween
    {
        tween.FromCore(relative);
        return tween;
    }

    /// <summary>Fires once, when the delay has passed and start values were read.</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Fires every frame the tween moved, after its value was set.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Fires at the end of every loop, including the last.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Fires when the tween leaves the manager: killed, destroyed with its link, or auto-killed after completing.</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }
}
