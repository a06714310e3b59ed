namespace Huedasher.Engine;

/// <summary>Runs the tweens of one scene. (Filled in by the tween module.)</summary>
public sealed class TweenManager
{
    private readonly Scene scene;
    internal TweenManager(Scene scene) => this.scene = scene;

    internal void Update(float scaledDelta, float unscaledDelta) { _ = scene; _ = scaledDelta; _ = unscaledDelta; }
}
