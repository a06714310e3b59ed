using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Desktop;

/// <summary>Demo only: moves its object from <see cref="From"/> to <see cref="To"/> and back on game time, with a small hop.</summary>
public sealed class DemoRunner : Component
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; } = Vector3.UnitZ;
    public float Speed { get; set; } = 8f;
    public float HopHeight { get; set; } = 0.5f;

    private float distance;

    protected internal override void Update()
    {
        float length = Vector3.Distance(From, To);
        if (length <= 0f) return;
        distance = (distance + Speed * Scene.Time.DeltaTime) % (2f * length);
        float along = distance <= length ? distance : 2f * length - distance;
        var p = Vector3.Lerp(From, To, along / length);
        p.Y += HopHeight * MathF.Abs(MathF.Sin(along / DemoScene.BoardLength * MathF.PI));
        Transform.Position = p;
    }
}
