using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The ghost: a see-through copy of the runner that runs the player's furthest attempt at the level beside
/// them, along the sparse path its replay kept, in the colours it wore then. It is only meshes under the
/// level object, with no collider, body, sound or counter, so it touches nothing and dies with the level.
/// Off when the preference "IS_CLOSE_GHOST" is 1; saves without the key show it.
/// </summary>
public sealed class GhostRunner : Component
{
    public const string IS_CLOSE_GHOST = PrefKeys.IS_CLOSE_GHOST;

    /// <summary>The replays folder whose level bests the ghost runs.</summary>
    public string? folder;

    /// <summary>How much of the runner shows through: 0 invisible, 1 solid.</summary>
    public float alpha = 0.38f;

    private LevelControl? level;
    private GameObject? shownRunner;
    private GhostSample[] path = [];
    private GameObject? ghost;
    private readonly List<MeshRenderer> parts = new(24);
    private readonly Material?[] looks = new Material?[2];
    private int cursor, shownColour = -2;

    /// <summary>The ghost's root object while one runs, for tests and the renderer's checks.</summary>
    public GameObject? Ghost => ghost;

    /// <summary>Whether the ghost is drawn this frame.</summary>
    public bool IsShown => ghost != null && ghost.ActiveSelf;

    public static bool IsSwitchedOff(PreferenceStore prefs) => PrefValues.ReadBool(prefs, IS_CLOSE_GHOST);

    protected override void LateUpdate()
    {
        var current = LevelManager.Instance?.CurLevelControl;
        if (current != level)
        {
            level = current;
            shownRunner = null;
            path = current == null ? [] : BestPath(current);
        }
        if (level == null || path.Length < 2) return;
        var runner = level.curPlayer;
        if (runner != null && !runner.IsDestroyed && runner != shownRunner)
        {
            shownRunner = runner;
            Build(runner);
        }
        if (ghost == null || ghost.IsDestroyed) return;
        Follow();
    }

    private GhostSample[] BestPath(LevelControl built)
    {
        if (folder == null || LevelManager.Instance is not { } manager || IsSwitchedOff(Scene.Preferences)) return [];
        var id = ReplayLevels.Identify(manager, built, out _);
        if (id == null) return [];
        var best = ReplayStore.LoadBest(folder, id.Key, Scene.Log);
        // A best run on the level as it was before it changed would run through the air of this one.
        return best != null && best.Level.Sha256 == id.Sha256 ? best.Path : [];
    }

    /// <summary>A copy of the runner's meshes, at rest, in see-through versions of its skin's two colours.</summary>
    private void Build(GameObject runner)
    {
        if (ghost != null && !ghost.IsDestroyed) Destroy(ghost);
        parts.Clear();
        cursor = 0;
        shownColour = -2;
        var colour = runner.GetComponent<ColorControl>();
        looks[0] = SeeThrough(colour?.yellowMaterial);
        looks[1] = SeeThrough(colour?.pinkMaterial);
        ghost = Scene.CreateObject("Ghost", level!.Transform);
        var body = runner.Transform.Find("Body");
        if (body != null) Copy(body, ghost.Transform);
        ghost.SetActive(false);
    }

    private Material? SeeThrough(Material? skin)
    {
        if (skin == null) return null;
        var m = skin.Clone();
        m.Name = skin.Name + "_ghost";
        m.Transparent = true;
        m.Color = m.Color with { A = alpha };
        return m;
    }

    private void Copy(Transform from, Transform parent)
    {
        var go = Scene.CreateObject(from.GameObject.Name, parent);
        go.Transform.LocalPosition = from.LocalPosition;
        go.Transform.LocalRotation = from.LocalRotation;
        go.Transform.LocalScale = from.LocalScale;
        if (from.GameObject.GetComponent<MeshRenderer>() is { } source)
        {
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = source.Mesh;
            r.MeshAsset = source.MeshAsset;
            r.CastShadows = false;
            parts.Add(r);
        }
        for (int i = 0; i < from.ChildCount; i++) Copy(from.GetChild(i), go.Transform);
    }

    /// <summary>Where the attempt was at this moment of the run, by the run's own game time.</summary>
    private void Follow()
    {
        var g = ghost!;
        if (!level!.IsLevelStart)
        {
            if (g.ActiveSelf) g.SetActive(false);
            return;
        }
        float t = Scene.Time.Time - level.startTime;
        while (cursor + 1 < path.Length && path[cursor + 1].Time <= t) cursor++;
        var a = path[cursor];
        var b = cursor + 1 < path.Length ? path[cursor + 1] : a;
        if (a.Colour < 0)
        {
            if (g.ActiveSelf) g.SetActive(false);
            return;
        }
        float span = b.Time - a.Time;
        float k = span > 1e-6f && b.Colour >= 0 ? Math.Clamp((t - a.Time) / span, 0f, 1f) : 0f;
        g.Transform.Position = Vector3.Lerp(a.Position, b.Position, k);
        g.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, LerpAngle(a.Yaw, b.Yaw, k));
        if (a.Colour != shownColour) Paint(a.Colour);
        if (!g.ActiveSelf) g.SetActive(true);
    }

    private void Paint(int colour)
    {
        shownColour = colour;
        var look = looks[colour == (int)ColorType.PINK ? 1 : 0];
        if (look == null) return;
        for (int i = 0; i < parts.Count; i++) parts[i].Material = look;
    }

    private static float LerpAngle(float from, float to, float k)
    {
        float d = to - from;
        while (d > MathF.PI) d -= 2f * MathF.PI;
        while (d < -MathF.PI) d += 2f * MathF.PI;
        return from + d * k;
    }
}
