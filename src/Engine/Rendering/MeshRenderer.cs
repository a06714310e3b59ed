namespace Huedasher.Engine;

/// <summary>Built-in meshes every host can draw; all are centred on the origin with unit size.</summary>
public enum PrimitiveMesh
{
    /// <summary>1×1×1 cube.</summary>
    Box = 0,
    /// <summary>Diameter 1.</summary>
    Sphere = 1,
    /// <summary>Diameter 1, height 1, along Y.</summary>
    Cylinder = 2,
    /// <summary>1×1 in XZ, facing +Y.</summary>
    Plane = 3,
    /// <summary>1×1 in XY, facing -Z (toward a camera looking along +Z).</summary>
    Quad = 4,
    /// <summary>Diameter 1 at the base, height 1, tip at +Y.</summary>
    Cone = 5,
    /// <summary>A mesh asset named by <see cref="MeshRenderer.MeshAsset"/>.</summary>
    Asset = 6,
    /// <summary>A cut gem with flat facets, diameter 1 at the girdle, height 1 from the culet to the table, along Y.</summary>
    Gem = 7,
}

/// <summary>Draws a mesh with a material at its object's world transform.</summary>
public class MeshRenderer : Component
{
    private MaterialSlot slot;

    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Box;

    /// <summary>Resource path of a mesh asset when <see cref="Mesh"/> is <see cref="PrimitiveMesh.Asset"/>.</summary>
    public string? MeshAsset { get; set; }

    /// <summary>Resource path of the material ("Materials/board_y"); resolved on first use by <see cref="GetMaterial"/>.</summary>
    public string? MaterialPath { get => slot.Path; set => slot.Path = value; }

    /// <summary>The material in use; setting it replaces the path's material.</summary>
    public Material? Material { get => slot.Material; set => slot.Material = value; }

    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// A solid line of this colour drawn around the mesh's silhouette, <see cref="OutlineWidth"/> world units
    /// wide; alpha 0 draws none. Set per renderer, so one part of a figure can be picked out.
    /// </summary>
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }

    /// <summary>
    /// A thinner line of this colour drawn just outside the outline, so the outline still stands out on a
    /// background of its own colour; alpha 0 draws none.
    /// </summary>
    public Color OutlineEdgeColor { get; set; } = Color.Clear;

    /// <summary>Light of this colour along the mesh's edges as the eye sees them; alpha is its strength.</summary>
    public Color RimColor { get; set; } = Color.Clear;

    /// <summary>
    /// Degrees a second the host turns the mesh about its own up axis while drawing (pickups that show off
    /// their facets): it follows game time, so it stops at a pause, and costs the simulation nothing.
    /// </summary>
    public float SpinSpeed { get; set; }

    /// <summary>
    /// The material to draw with: <see cref="Material"/>, else the one <see cref="MaterialPath"/> names
    /// (resolved once and kept). Null means the host's default material.
    /// </summary>
    public Material? GetMaterial() => slot.Get(Scene.Render);

    protected internal override void OnEnable() => Scene.Render.Register(this);
    protected internal override void OnDisable() => Scene.Render.Unregister(this);
}
