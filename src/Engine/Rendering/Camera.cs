using System.Numerics;

namespace Huedasher.Engine;

/// <summary>Camera looking along its object's +Z through a vertical field of view. The enabled camera with the highest depth draws.</summary>
public class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;
    public int Depth { get; set; }

    /// <summary>Colour behind everything when no sky is set.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>A colour washed over the camera's 3D view, under the UI (a hit flash); alpha 0 shows none.</summary>
    public Color Overlay { get; set; } = Color.Clear;

    /// <summary>Layers this camera draws.</summary>
    public int CullingMask { get; set; } = Layers.AllMask;

    /// <summary>
    /// Where a world point lands on screen: X and Y in 0..1 from the bottom-left, Z its distance along the
    /// view direction (negative behind the camera). <paramref name="widthOverHeight"/> is the screen width over its height.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float widthOverHeight)
    {
        var v = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (MathF.Abs(v.Z) < 1e-6f) return new Vector3(0.5f, 0.5f, v.Z);
        float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float x = v.X / (v.Z * tan * widthOverHeight);
        float y = v.Y / (v.Z * tan);
        return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, v.Z);
    }

    /// <summary>Viewport point using the scene's screen size for the shape.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var size = Scene.Input.ScreenSize;
        return WorldToViewportPoint(world, size.Y > 0f ? size.X / size.Y : 1f);
    }

    protected internal override void OnEnable() => Scene.Render.Register(this);
    protected internal override void OnDisable() => Scene.Render.Unregister(this);
}
