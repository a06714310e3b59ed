using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>Builds the tween sequences the panels use for their intro animations.</summary>
public sealed class TweenTools
{
    private static TweenTools? instance;

    public static TweenTools Instance => instance ??= new TweenTools();

    private static TweenManager Tweens => GameContext.Scene.Tweens;

    /// <summary>Uniform scale of <paramref name="trans"/> to <paramref name="scale1"/> in <paramref name="speed1"/> s, then to <paramref name="scale2"/> in <paramref name="speed2"/> s.</summary>
    public Sequence SetPanelScaleTween(Transform trans, float scale1, float scale2, float speed1, float speed2)
    {
        var sequence = Tweens.Sequence().SetLink(trans.GameObject);
        sequence.Append(trans.TweenScale(scale1, speed1));
        sequence.Append(trans.TweenScale(scale2, speed2));
        return sequence;
    }

    /// <summary>The tweens one after the other, in array order; none gives an empty sequence.</summary>
    public Sequence AppendTweenSequence(Tween[]? tweeners)
    {
        var sequence = Tweens.Sequence();
        if (tweeners == null) return sequence;
        foreach (var t in tweeners) sequence.Append(t);
        return sequence;
    }

    /// <summary>Tween i starts at i × <paramref name="offTime"/>: 0 starts them together, more staggers them.</summary>
    public Sequence InsertTweenSequence(float offTime, Tween[] tweeners)
    {
        ArgumentNullException.ThrowIfNull(tweeners);
        var sequence = Tweens.Sequence();
        for (int i = 0; i < tweeners.Length; i++) sequence.Insert(i * offTime, tweeners[i]);
        return sequence;
    }
}
