namespace Huedasher.Engine;

/// <summary>A tween with no value: a timed wait (Delay) whose callbacks do the work.</summary>
internal sealed class DelayTween : Tween
{
    public DelayTween(TweenManager m, float duration) : base(m, duration) { }
    private protected override void Capture() { }
    private protected override void Render(int loop, double local, bool fire, bool jump) { }
}
