using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Lays the mirrored water sheet over the current level's deadly water: each time a new level is built it
/// finds the level's water boards (deadly boards named "Water…"), covers the top of the highest one and
/// takes its colour from their water material. The sheet is the sea the window draws out to the horizon,
/// so the boards' own meshes are hidden (their colliders still kill). A level without water gets no sheet.
/// </summary>
public class WaterReflection : Component
{
    public const string WaterName = "Water";

    /// <summary>Materials of this folder colour the sea; other water (a dark board) keeps the default tint.</summary>
    public const string WaterMaterialFolder = "WaterMaterial/";

    /// <summary>How far above the water's top the sheet floats, so the sheet hides the board under it.</summary>
    public float lift = 0.02f;

    private PlanarReflection? reflection;
    private LevelControl? placedFor;
    private Color defaultTint;
    private readonly List<DiedBoard> boards = new();
    private readonly List<MeshRenderer> meshes = new();

    protected override void Awake()
    {
        reflection = GetComponent<PlanarReflection>();
        if (reflection != null) defaultTint = reflection.Tint;
    }

    protected override void LateUpdate()
    {
        var level = LevelManager.Instance?.CurLevelControl;
        if (level == placedFor || reflection == null) return;
        placedFor = level;
        BoxCollider? top = null;
        Color? tint = null;
        boards.Clear();
        level?.GameObject.GetComponentsInChildren(boards);
        foreach (var board in boards)
        {
            if (!board.GameObject.Name.StartsWith(WaterName, StringComparison.Ordinal)) continue;
            var box = board.GetComponent<BoxCollider>();
            if (box == null) continue;
            if (top == null || box.Bounds.Max.Y > top.Bounds.Max.Y) top = box;
            meshes.Clear();
            board.GameObject.GetComponentsInChildren(meshes);
            foreach (var mesh in meshes)
            {
                if (tint == null && mesh.MaterialPath != null && mesh.MaterialPath.StartsWith(WaterMaterialFolder, StringComparison.Ordinal))
                    tint = mesh.GetMaterial()?.Color;
                mesh.Enabled = false;
            }
        }
        if (top == null)
        {
            reflection.Enabled = false;
            return;
        }
        var bounds = top.Bounds;
        Transform.Position = new Vector3(bounds.Center.X, bounds.Max.Y + lift, bounds.Center.Z);
        Transform.LocalScale = new Vector3(bounds.Size.X, 1f, bounds.Size.Z);
        reflection.Tint = tint ?? defaultTint;
        reflection.Enabled = true;
    }
}
