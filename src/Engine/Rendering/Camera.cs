namespace Huedasher.Engine;

/// <summary>Perspective camera looking along its object's +Z. The enabled camera with the highest depth draws.</summary>
public class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;
    public int Depth { get; set; }

    /// <summary>Colour behind everything when no sky is set.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    protected internal override void OnEnable() => Scene.Render.Register(this);
    protected internal override void OnDisable() => Scene.Render.Unregister(this);
}
