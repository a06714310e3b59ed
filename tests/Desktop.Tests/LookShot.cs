using System.Globalization;
using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Desktop.Tests;

/// <summary>What a look screenshot plays: a level file or a numbered level, the worn skin, whether the bot plays and the colour-blind aid.</summary>
public sealed record LookRun(string? LevelFile = null, int? Level = null, int Skin = 0, bool Autoplay = false, bool ColorAid = false);

/// <summary>
/// A frame of the real window together with the same run played headless to the same frame. The run is
/// a pure function of its level, seed and frame count, so the headless twin says where things are
/// (the runner, a diamond, the gate, the camera) and the picture says how they look.
/// </summary>
public sealed class LookShot : IDisposable
{
    private static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "look-shots");

    private LookShot(PngImage image, HeadlessHost twin)
    {
        Image = image;
        Twin = twin;
    }

    public PngImage Image { get; }
    public HeadlessHost Twin { get; }
    public int Width => Image.Width;
    public int Height => Image.Height;

    public Camera Camera => Twin.Scene.Render.MainCamera ?? throw new InvalidOperationException("no camera");

    public GameObject Runner => LevelManager.Instance?.CurLevelControl?.curPlayer ?? throw new InvalidOperationException("no runner");

    public static LookShot Take(string name, LookRun run, int width, int height, int frames)
    {
        Directory.CreateDirectory(ShotFolder);
        var shot = Path.Combine(ShotFolder, name + ".png");
        File.Delete(shot);
        using var data = new TempDir();
        var prefs = new List<string>();
        if (run.Skin != 0) prefs.Add("\"" + PrefKeys.CUR_SELECTED_SKIN + "\": " + run.Skin.ToString(CultureInfo.InvariantCulture));
        if (run.ColorAid) prefs.Add("\"" + PrefKeys.IS_COLOR_BLIND_AID + "\": 1");
        if (prefs.Count > 0) File.WriteAllText(data.File("prefs.json"), "{ " + string.Join(", ", prefs) + " }\n");
        var args = new List<string> { "--windowed", $"{width}x{height}", "--seed", "1", "--start-run", "--no-analytics",
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", data.Path };
        if (run.LevelFile != null) args.AddRange(["--level-file", run.LevelFile]);
        if (run.Level is int n) args.AddRange(["--level", n.ToString(CultureInfo.InvariantCulture)]);
        if (run.Autoplay) args.Add("--autoplay");
        var result = GameProcess.Run(args.ToArray());
        Assert.True(result.ExitCode == 0 && File.Exists(shot), $"exit {result.ExitCode}; stderr:\n{result.Stderr}");

        var twin = new HeadlessHost(new HostOptions { Seed = 1, ScreenSize = new Vector2(width, height) });
        if (run.Skin != 0) twin.Scene.Preferences.SetInt(PrefKeys.CUR_SELECTED_SKIN, run.Skin);
        if (run.ColorAid) twin.Scene.Preferences.SetInt(PrefKeys.IS_COLOR_BLIND_AID, 1);
        GameScene.Build(twin.Scene, new GameSceneOptions
        {
            LevelFile = run.LevelFile, StartLevel = run.Level, StartRunImmediately = true, Autoplay = run.Autoplay, Analytics = false,
        });
        twin.Step(frames);
        return new LookShot(PngImage.Load(shot), twin);
    }

    public LevelControl Level => LevelManager.Instance?.CurLevelControl ?? throw new InvalidOperationException("no level");

    /// <summary>The level's components of a kind, in hierarchy order.</summary>
    public List<T> Pieces<T>() where T : class
    {
        var found = new List<T>();
        Level.GameObject.GetComponentsInChildren(found);
        return found;
    }

    /// <summary>Every mesh under the level's object called <paramref name="name"/>.</summary>
    public List<MeshRenderer> MeshesOf(string name)
    {
        var piece = Level.Transform.FindDeep(name) ?? throw new InvalidOperationException("no " + name + " in the level");
        return MeshesOf(piece.GameObject);
    }

    public static List<MeshRenderer> MeshesOf(GameObject go)
    {
        var found = new List<MeshRenderer>();
        go.GetComponentsInChildren(found);
        return found;
    }

    private bool[]? pieces;

    /// <summary>
    /// Whether a pixel lies within the screen box of any drawn piece of the level (boards, pickups,
    /// decorations, the runner), as far as the twin can tell; pieces reaching behind the camera are left out.
    /// </summary>
    public bool UnderPiece(int x, int y)
    {
        if (pieces == null)
        {
            pieces = new bool[Width * Height];
            var all = new List<MeshRenderer>();
            Level.GameObject.GetComponentsInChildren(all);
            var one = new MeshRenderer[1];
            foreach (var r in all)
            {
                if (!r.Enabled || !InFront(r)) continue;
                one[0] = r;
                var b = BoxOf(one);
                for (int py = b.Y0; py < b.Y1; py++)
                    for (int px = b.X0; px < b.X1; px++) pieces[py * Width + px] = true;
            }
        }
        return pieces[y * Width + x];
    }

    private bool InFront(MeshRenderer r)
    {
        var m = r.Transform.LocalToWorld;
        for (int i = 0; i < 8; i++)
        {
            var corner = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), m);
            if (Camera.WorldToViewportPoint(corner, (float)Width / Height).Z <= 0.1f) return false;
        }
        return true;
    }

    private List<UiRect>? hud;

    /// <summary>Whether the HUD (a visible UI picture or text of the twin's frame) covers a pixel, with a small margin.</summary>
    public bool UnderHud(int x, int y)
    {
        if (hud == null)
        {
            hud = new List<UiRect>();
            var graphics = new List<Graphic>();
            Twin.Scene.Find("UIRoot")?.GetComponentsInChildren(graphics);
            foreach (var g in graphics)
                // A fade over the whole window is not HUD: the world still shows through it.
                if (g.IsActiveAndEnabled && g.DrawColor.A > 0.05f && g.RectTransform is { } rt && rt.TryGetScreenRect(out var r)
                    && r.Width * r.Height < Width * Height * 0.5f) hud.Add(r);
        }
        foreach (var r in hud)
            if (x >= r.X - 3 && x < r.XMax + 3 && y >= r.Y - 3 && y < r.YMax + 3) return true;
        return false;
    }

    /// <summary>Where a world point lands in the picture, in pixels from the top-left.</summary>
    public Vector2 Pixel(Vector3 world)
    {
        var v = Camera.WorldToViewportPoint(world, (float)Width / Height);
        return new Vector2(v.X * Width, (1f - v.Y) * Height);
    }

    /// <summary>The picture's rectangle covering the renderers' meshes (unit shapes at their world poses), grown by <paramref name="margin"/> world units.</summary>
    public PixelBox BoxOf(IEnumerable<MeshRenderer> renderers, float margin = 0f)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in renderers)
        {
            var m = r.Transform.LocalToWorld;
            float grow = 0.5f;
            for (int i = 0; i < 8; i++)
            {
                var local = new Vector3((i & 1) == 0 ? -grow : grow, (i & 2) == 0 ? -grow : grow, (i & 4) == 0 ? -grow : grow);
                var world = Vector3.Transform(local, m);
                for (int k = 0; k < (margin > 0f ? 7 : 1); k++)
                {
                    var p = Pixel(world + Nudge(k) * margin);
                    x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                    x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
                }
            }
        }
        return new PixelBox(
            Math.Clamp((int)MathF.Floor(x0), 0, Width), Math.Clamp((int)MathF.Floor(y0), 0, Height),
            Math.Clamp((int)MathF.Ceiling(x1), 0, Width), Math.Clamp((int)MathF.Ceiling(y1), 0, Height));
    }

    private static Vector3 Nudge(int k) => k switch
    {
        1 => Vector3.UnitX, 2 => -Vector3.UnitX, 3 => Vector3.UnitY, 4 => -Vector3.UnitY, 5 => Vector3.UnitZ, 6 => -Vector3.UnitZ,
        _ => Vector3.Zero,
    };

    /// <summary>The drawn parts of the runner's figure (not its shadow).</summary>
    public List<MeshRenderer> FigureOf(GameObject runner)
    {
        var parts = new List<MeshRenderer>();
        runner.Transform.Find("Body")!.GameObject.GetComponentsInChildren(parts);
        return parts;
    }

    /// <summary>Pixels of the box that match, leaving out what the HUD draws over the world.</summary>
    public int Count(PixelBox box, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        int n = 0;
        for (int y = box.Y0; y < box.Y1; y++)
            for (int x = box.X0; x < box.X1; x++)
                if (!UnderHud(x, y) && match(Image[x, y])) n++;
        return n;
    }

    public void Dispose() => Twin.Dispose();
}

/// <summary>A rectangle of pixels, right and bottom edges excluded.</summary>
public readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
{
    public int Area => Math.Max(0, X1 - X0) * Math.Max(0, Y1 - Y0);

    public bool Contains(int x, int y) => x >= X0 && x < X1 && y >= Y0 && y < Y1;

    public override string ToString() => $"({X0},{Y0})-({X1},{Y1})";
}

/// <summary>Colour classes by hue, saturation and value, the way an eye sorts the game's colours.</summary>
public static class Hue
{
    public static (float H, float S, float V) Hsv((byte R, byte G, byte B, byte A) p)
    {
        float r = p.R / 255f, g = p.G / 255f, b = p.B / 255f;
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b)), d = max - min;
        float h = d <= 0f ? 0f : max == r ? 60f * (((g - b) / d + 6f) % 6f) : max == g ? 60f * ((b - r) / d + 2f) : 60f * ((r - g) / d + 4f);
        return (h, max <= 0f ? 0f : d / max, max);
    }

    /// <summary>The track's yellow, lit or in shade.</summary>
    public static bool Yellow((byte R, byte G, byte B, byte A) p)
    {
        var (h, s, v) = Hsv(p);
        return h >= 30f && h <= 58f && s >= 0.55f && v >= 0.4f;
    }

    /// <summary>The track's pink, lit or in shade.</summary>
    public static bool Pink((byte R, byte G, byte B, byte A) p)
    {
        var (h, s, v) = Hsv(p);
        return (h >= 340f || h <= 12f) && s >= 0.45f && v >= 0.4f;
    }

    public static bool Of(string colour, (byte R, byte G, byte B, byte A) p) => colour == "y" ? Yellow(p) : Pink(p);
}
