using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Lays the mirrored water sheet over the current level's deadly water: each time a new level is built it
/// finds the level's "Water" board and covers its top; a level without water gets no sheet.
/// </summary>
public class WaterReflection : Component
{
    public const string WaterName = "Water";

    /// <summary>How far above the water's top the sheet floats, so the sheet hides the dark board under it.</summary>
    public float lift = 0.02f;

    private PlanarReflection? reflection;
    private LevelControl? placedFor;

    protected override void Awake() => reflection = GetComponent<PlanarReflection>();

    protected override void LateUpdate()
    {
        var level = LevelManager.Instance?.CurLevelControl;
        if (level == placedFor || reflection == null) return;
        placedFor = level;
        var water = level?.Transform.FindDeep(WaterName)?.GameObject.GetComponent<BoxCollider>();
        if (water == null)
        {
            reflection.Enabled = false;
            return;
        }
        var bounds = water.Bounds;
        Transform.Position = new Vector3(bounds.Center.X, bounds.Max.Y + lift, bounds.Center.Z);
        Transform.LocalScale = new Vector3(bounds.Size.X, 1f, bounds.Size.Z);
        reflection.Enabled = true;
    }
}
