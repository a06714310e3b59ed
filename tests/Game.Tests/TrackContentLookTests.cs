using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>
/// The look of every shipped level and piece, checked on the built objects: no two differently coloured
/// faces share a plane (they would flicker through each other, the stripes once seen at the finish bar),
/// deadly boards have a look nothing else has, and decorations are lit, light and plainly not track.
/// </summary>
public class TrackContentLookTests
{
    public static TheoryData<string> Templates()
    {
        var root = ContentPaths.FindContentRoot() ?? throw new DirectoryNotFoundException("content folder");
        var data = new TheoryData<string>();
        foreach (var folder in new[] { "Levels", "LevelByGenerated", "module", "Prefabs/Track", "Frames", "Beijing" })
            foreach (var f in Directory.EnumerateFiles(Path.Combine(root, folder), "*.json"))
                data.Add(Path.GetRelativePath(root, f).Replace('\\', '/')[..^".json".Length]);
        return data;
    }

    private sealed class Built : IDisposable
    {
        public Built(string path)
        {
            Host = new HeadlessHost(new HostOptions { Seed = 1 });
            GameContext.Use(Host.Scene);
            Host.Scene.Resources.Components.RegisterAssembly(typeof(GameScene).Assembly);
            Host.Scene.Render.MaterialResolver = Host.Scene.Resources.LoadMaterial;
            Root = Host.Scene.Instantiate(Host.Scene.Resources.LoadTemplate(path)!, null)!;
            Root.GetComponentsInChildren(Renderers, includeInactive: true);
            // The sea is drawn over the level's water boards instead of them.
            Renderers.RemoveAll(r => r.GetComponentInParent<DiedBoard>() is { } d && d.GameObject.Name.StartsWith(WaterReflection.WaterName, StringComparison.Ordinal));
        }

        public HeadlessHost Host { get; }
        public GameObject Root { get; }
        public List<MeshRenderer> Renderers { get; } = new();

        public void Dispose() => Host.Dispose();
    }

    /// <summary>Depth-buffer steps at 50 units from the eye are about this size: closer faces fight.</summary>
    private const float SamePlane = 0.003f;

    [Theory]
    [MemberData(nameof(Templates))]
    public void No_two_differently_coloured_faces_share_a_plane(string path)
    {
        using var built = new Built(path);
        var faces = new List<Face>();
        foreach (var r in built.Renderers)
        {
            if (r.Mesh is not (PrimitiveMesh.Box or PrimitiveMesh.Plane or PrimitiveMesh.Quad)) continue;
            Face.AddFaces(r, faces);
        }
        var fights = new List<string>();
        for (int i = 0; i < faces.Count; i++)
        {
            for (int j = i + 1; j < faces.Count; j++)
            {
                var a = faces[i];
                var b = faces[j];
                if (a.Renderer == b.Renderer || a.Material == b.Material || TakeTurns(a.Renderer, b.Renderer)) continue;
                if (a.Overlaps(b)) fights.Add($"{Name(a.Renderer)} and {Name(b.Renderer)}");
                if (fights.Count > 5) break;
            }
        }
        Assert.True(fights.Count == 0, path + ": faces in one plane: " + string.Join("; ", fights));
    }

    /// <summary>
    /// Two blinking boards on one beat, one resting on and one off, are never shown at once: a flickering
    /// pair shares its place on purpose.
    /// </summary>
    private static bool TakeTurns(MeshRenderer a, MeshRenderer b) =>
        a.GetComponentInParent<BlinkBoard>() is { } x && b.GetComponentInParent<BlinkBoard>() is { } y && x != y
        && x.restOn != y.restOn && x.beatLength == y.beatLength && x.settleDistance == y.settleDistance && x.holdShare == y.holdShare
        && Vector3.Distance(x.Transform.Position, y.Transform.Position) < 1e-4f;

    private static string Name(MeshRenderer r) => r.Transform.Parent?.GameObject.Name + "/" + r.GameObject.Name;

    /// <summary>One flat face of a box (or a plane), as a rectangle in the world.</summary>
    private readonly record struct Face(MeshRenderer Renderer, Material? Material, Vector3 Center, Vector3 Normal, Vector3 U, Vector3 V, float HalfU, float HalfV)
    {
        public static void AddFaces(MeshRenderer r, List<Face> into)
        {
            var m = r.Transform.LocalToWorld;
            var c = m.Translation;
            var ax = new Vector3(m.M11, m.M12, m.M13);
            var ay = new Vector3(m.M21, m.M22, m.M23);
            var az = new Vector3(m.M31, m.M32, m.M33);
            var material = r.GetMaterial();
            if (r.Mesh == PrimitiveMesh.Plane) { Add(c, ay, ax, az); return; }
            if (r.Mesh == PrimitiveMesh.Quad) { Add(c, -az, ax, ay); return; }
            Add(c + ax * 0.5f, ax, ay, az); Add(c - ax * 0.5f, -ax, ay, az);
            Add(c + ay * 0.5f, ay, ax, az); Add(c - ay * 0.5f, -ay, ax, az);
            Add(c + az * 0.5f, az, ax, ay); Add(c - az * 0.5f, -az, ax, ay);

            void Add(Vector3 centre, Vector3 normal, Vector3 u, Vector3 v)
            {
                float lu = u.Length(), lv = v.Length();
                if (normal.LengthSquared() < 1e-12f || lu < 1e-6f || lv < 1e-6f) return;
                into.Add(new Face(r, material, centre, Vector3.Normalize(normal), u / lu, v / lv, lu * 0.5f, lv * 0.5f));
            }
        }

        /// <summary>Facing the same way, in the same plane, and covering a common patch (not just an edge).</summary>
        public bool Overlaps(Face o)
        {
            if (Vector3.Dot(Normal, o.Normal) < 0.9999f) return false;
            if (MathF.Abs(Vector3.Dot(o.Center - Center, Normal)) > SamePlane) return false;
            // Separating axes of two rectangles in the plane: their own edges.
            Span<Vector3> axes = [U, V, o.U, o.V];
            foreach (var axis in axes)
            {
                float d = MathF.Abs(Vector3.Dot(o.Center - Center, axis));
                float ra = HalfU * MathF.Abs(Vector3.Dot(U, axis)) + HalfV * MathF.Abs(Vector3.Dot(V, axis));
                float rb = o.HalfU * MathF.Abs(Vector3.Dot(o.U, axis)) + o.HalfV * MathF.Abs(Vector3.Dot(o.V, axis));
                if (d >= ra + rb - 1e-3f) return false;
            }
            return true;
        }
    }

    /// <summary>Whether the mesh belongs to a piece of the track (a board, a pickup, a trigger); anything else is decoration.</summary>
    private static bool IsTrack(MeshRenderer r)
    {
        for (var t = r.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.GetComponent<ColorBoard>() != null || go.GetComponent<DiedBoard>() != null || go.GetComponent<DiamondProp>() != null
                || go.GetComponent<SpeedProp>() != null || go.GetComponent<LaunchPad>() != null || go.GetComponent<EndPoint>() != null) return true;
        }
        return false;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Only_deadly_boards_look_deadly_and_decorations_are_lit_and_light(string path)
    {
        using var built = new Built(path);
        foreach (var r in built.Renderers)
        {
            var m = r.GetMaterial();
            Assert.True(m != null, $"{path}: {Name(r)} has no material");
            bool deadly = r.GetComponentInParent<DiedBoard>() != null;
            bool glows = m!.EdgeColor.A > 0f && m.EdgeWidth > 0f;
            Assert.True(deadly == glows, $"{path}: {Name(r)} ({m.Name}) {(deadly ? "is deadly without" : "is not deadly but has")} the glowing edges");
            if (IsTrack(r)) continue;
            // A decoration: shaded and fogged like the track, and far lighter than a deadly board.
            Assert.False(m.Unlit, $"{path}: decoration {Name(r)} ({m.Name}) is unlit");
            float light = MathF.Max(m.Color.R, MathF.Max(m.Color.G, m.Color.B));
            Assert.True(light >= 0.35f, $"{path}: decoration {Name(r)} ({m.Name}) is as dark as a deadly board ({m.Color.ToHex()})");
        }
    }
}
