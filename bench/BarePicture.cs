using System.Diagnostics;
using System.Numerics;
using Huedasher.Desktop;
using Huedasher.Engine;
using Raylib_cs;

namespace Huedasher.Bench;

/// <summary>
/// What the game's window showed, frame by frame, in the plainest raylib terms: the sky gradient down to
/// the horizon row, every mesh as the box it covers, those the water mirrors as boxes below it, the sea
/// as one see-through sheet, each world particle as a billboard and the UI's text as glyphs. Recorded
/// after each frame of the game (outside its timed span); <see cref="Draw"/> then draws the same picture
/// with raylib's default shader and batch, the floor of what that picture costs the library.
/// </summary>
public sealed class BarePicture
{
    private readonly List<Frame> frames = new();
    private readonly List<Box> boxes = new();
    private readonly List<Vector4> dots = new();
    private readonly List<UiDrawCommand> commands = new(256);

    public int Count => frames.Count;

    /// <summary>Boxes in the first recorded frame (the level as it starts).</summary>
    public int FirstBoxes => frames.Count > 0 ? frames[0].BoxCount : 0;

    /// <summary>Records the frame the game has just drawn.</summary>
    public void Record(Scene scene, Camera3D camera, int width, int height)
    {
        var world = scene.Render;
        var cam = world.MainCamera;
        var t = cam?.Transform;
        var pose = t != null ? new CameraPose(t.Position, t.Forward, t.Up, cam!.FieldOfView) : default;
        var sky = world.Settings.Skybox;
        var frame = new Frame
        {
            Camera = camera,
            Near = cam?.NearClip ?? 0.1f,
            Far = cam?.FarClip ?? 500f,
            HorizonRow = t != null ? SkyBackdrop.HorizonRow(pose, height) : 0f,
            SkyTop = DisplaySpace.ToRaylib((sky?.Color ?? Engine.Color.Black).WithAlpha(1f)),
            SkyHorizon = DisplaySpace.ToRaylib((sky?.Emission ?? Engine.Color.Black).WithAlpha(1f)),
            BoxStart = boxes.Count,
            DotStart = dots.Count,
        };

        var eye = t?.Position ?? Vector3.Zero;
        PlanarReflection? sea = null;
        for (int i = 0; i < world.Reflections.Count; i++)
        {
            var w = world.Reflections[i];
            if (w.IsActiveAndEnabled && eye.Y > w.Height) { sea = w; break; }
        }
        if (sea != null)
        {
            frame.Sea = true;
            frame.SeaHeight = sea.Height;
            frame.SeaColour = DisplaySpace.ToRaylib(WaterPass.SheetColour(sea));
        }

        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var m = r.Transform.LocalToWorld;
            var material = r.GetMaterial();
            var colour = material?.Color ?? Engine.Color.White;
            var centre = m.Translation;
            bool mirrored = sea != null && WaterPass.Mirrors(sea, r, material, eye);
            boxes.Add(new Box(DisplaySpace.MirrorPoint(centre), Bounds(m), DisplaySpace.ToRaylib(colour), mirrored));
        }
        frame.BoxCount = boxes.Count - frame.BoxStart;

        var systems = world.ParticleSystems;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (!ps.IsActiveAndEnabled || ps.Canvas != null) continue;
            var alive = ps.Alive;
            for (int i = 0; i < alive.Length; i++)
                dots.Add(new Vector4(DisplaySpace.MirrorPoint(alive[i].Position), alive[i].Size));
        }
        frame.DotCount = dots.Count - frame.DotStart;

        scene.Ui.BuildDrawList(commands);
        int glyphs = 0;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Kind != UiDrawKind.Text || string.IsNullOrEmpty(c.Text) || c.Color.A <= 0f) continue;
            foreach (var ch in c.Text)
                if (!char.IsWhiteSpace(ch) && !char.IsLowSurrogate(ch)) glyphs++;
        }
        frame.Glyphs = glyphs;
        frames.Add(frame);
    }

    /// <summary>A unit cube's world bounds under <paramref name="m"/>: each world axis spans the absolute rows of the matrix.</summary>
    internal static Vector3 Bounds(in Matrix4x4 m) => new(
        MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31),
        MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32),
        MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33));

    /// <summary>Draws every recorded frame once, timing each from one presented frame to the next.</summary>
    public void Draw(Font font, Texture2D dot, double[] times, int count)
    {
        count = Math.Min(count, frames.Count);
        var text = new byte[1025];
        long previous = Stopwatch.GetTimestamp();
        for (int f = 0; f < count; f++)
        {
            var frame = frames[f];
            Raylib.BeginDrawing();
            Raylib.ClearBackground(frame.SkyHorizon);
            int rows = (int)MathF.Ceiling(MathF.Min(frame.HorizonRow, Raylib.GetScreenHeight()));
            if (rows > 0) Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), rows, frame.SkyTop, frame.SkyHorizon);
            // The game's own hand-over of its backdrop, so the floor is drawn the way the game draws.
            EarlyFlush.AfterBackdrop();
            Rlgl.SetClipPlanes(frame.Near, frame.Far);
            Raylib.BeginMode3D(frame.Camera);
            if (frame.Sea)
            {
                for (int i = frame.BoxStart; i < frame.BoxStart + frame.BoxCount; i++)
                {
                    var b = boxes[i];
                    if (!b.Mirrored) continue;
                    var below = b.Centre with { Y = 2f * frame.SeaHeight - b.Centre.Y };
                    Raylib.DrawCube(below, b.Size.X, b.Size.Y, b.Size.Z, b.Tint);
                }
                var eye = frame.Camera.Position;
                float reach = frame.Far * 2f;
                Raylib.DrawPlane(new Vector3(eye.X, frame.SeaHeight, eye.Z), new Vector2(reach, reach), frame.SeaColour);
            }
            for (int i = frame.BoxStart; i < frame.BoxStart + frame.BoxCount; i++)
            {
                var b = boxes[i];
                Raylib.DrawCube(b.Centre, b.Size.X, b.Size.Y, b.Size.Z, b.Tint);
            }
            for (int i = frame.DotStart; i < frame.DotStart + frame.DotCount; i++)
            {
                var d = dots[i];
                Raylib.DrawBillboard(frame.Camera, dot, new Vector3(d.X, d.Y, d.Z), d.W, Raylib_cs.Color.White);
            }
            Raylib.EndMode3D();
            DrawGlyphs(font, frame.Glyphs, text);
            Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            times[f] = Stopwatch.GetElapsedTime(previous, now).TotalMilliseconds;
            previous = now;
        }
    }

    /// <summary><paramref name="glyphs"/> letters in lines of 24 at the HUD's text size.</summary>
    private static unsafe void DrawGlyphs(Font font, int glyphs, byte[] text)
    {
        const int PerLine = 24;
        const float Size = 40f;
        for (int line = 0; glyphs > 0; line++)
        {
            int n = Math.Min(glyphs, PerLine);
            for (int i = 0; i < n; i++) text[i] = (byte)('A' + i % 26);
            text[n] = 0;
            fixed (byte* p = text) Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(20f, 60f + line * Size * 1.2f), Size, 1f, Raylib_cs.Color.White);
            glyphs -= n;
        }
    }

    private struct Frame
    {
        public Camera3D Camera;
        public float Near, Far, HorizonRow, SeaHeight;
        public Raylib_cs.Color SkyTop, SkyHorizon, SeaColour;
        public bool Sea;
        public int BoxStart, BoxCount, DotStart, DotCount, Glyphs;
    }

    private readonly record struct Box(Vector3 Centre, Vector3 Size, Raylib_cs.Color Tint, bool Mirrored);
}
