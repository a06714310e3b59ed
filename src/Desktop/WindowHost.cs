using System.Globalization;
using System.Numerics;
using Huedasher.Engine;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>
/// The native window: runs a scene at the display's pace and draws it. Composed of parts, each owning its
/// raylib resources: clock, input, audio sink, texture cache, font set, scene and UI renderers. They are
/// created after the window and disposed before it closes, in reverse order.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const int DefaultWidth = 720;
    public const int DefaultHeight = 1280;
    public const string Title = "Huedasher 3D";

    /// <summary>Set to 1, the host prints <see cref="FirstFrameLine"/> once the first frame is on screen (start-up timing).</summary>
    public const string FirstFrameVariable = "HUEDASHER_REPORT_FIRST_FRAME";
    public const string FirstFrameLine = "First frame drawn.";

    private readonly Log log;
    private readonly string? dataDir;
    private readonly FrameClock clock = new();
    private readonly RaylibInput input;
    private readonly TextureCache textures;
    private readonly FontSet fonts;
    private readonly SceneRenderer sceneRenderer;
    private readonly UiRenderer uiRenderer;
    private readonly IAudioSink audio;
    private readonly IHostOverlay? overlay;
    private bool disposed;

    public WindowHost(int width, int height, string contentRoot, string? dataDir, string extraText, IHostOverlay? overlay, Log log)
    {
        this.log = log;
        this.dataDir = dataDir;
        this.overlay = overlay;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        // Mesa's software rasteriser pays for every sample: four per pixel would quadruple the fill cost.
        if (!SoftwareGl) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        DriverThreading.ApplyBeforeWindow();
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display with OpenGL 3.3?)");
        Raylib.SetTargetFPS(60);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape pauses the game; it must not close the window.
        Raylib.SetWindowMinSize(180, 320);
        SetIcon(contentRoot, log);
        input = new RaylibInput(log);

        textures = new TextureCache(contentRoot, log);
        fonts = new FontSet(contentRoot, extraText, log);
        sceneRenderer = new SceneRenderer(textures, log);
        uiRenderer = new UiRenderer(fonts, textures);
        audio = RaylibAudio.Open(log);
    }

    /// <summary>Resource path of the window icon (drawn by tools/icon/make_icon.py).</summary>
    public const string IconPath = "Icon/huedasher";

    /// <summary>The task bar and title bar icon; a missing or unreadable picture only costs the icon.</summary>
    private static unsafe void SetIcon(string contentRoot, Log log)
    {
        var file = Path.Combine(contentRoot, IconPath + ".png");
        if (GuardedFile.Problem(file, GuardedFile.ContentLimit) is { } problem)
        {
            log.Warning($"No window icon: {IconPath}.png: {problem}");
            return;
        }
        var image = Raylib.LoadImage(file);
        if (image.Data == null)
        {
            log.Warning($"No window icon: {file} could not be read as a PNG");
            return;
        }
        // The window system takes the icon as 8-bit RGBA.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    public SceneRenderer SceneRenderer => sceneRenderer;

    /// <summary>GL is drawn on the CPU (Mesa's LIBGL_ALWAYS_SOFTWARE): the window then draws without multisampling.</summary>
    public static bool SoftwareGl => Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true";

    /// <summary>
    /// When above zero, each frame advances the scene by this many seconds instead of the measured frame
    /// time, so an uncapped loop plays the game as it would at that rate (frame bench).
    /// </summary>
    public float FixedStep { get; set; }

    /// <summary>Called after each frame is presented, before the loop decides to go on (frame bench).</summary>
    public Action? FramePresented { get; set; }

    /// <summary>Input played at its frames through the same path as the devices' (window tests).</summary>
    public InputScript? Script { get; set; }

    /// <summary>Called after each frame of the scene, before it is drawn (the game's event lines for window tests).</summary>
    public Action<Scene>? FrameDone { get; set; }

    /// <summary>
    /// Frames as fast as the machine draws them, without the 60 fps wait or the display's refresh: for runs
    /// that step a fixed 1/60 s a frame, where the pictures come out the same.
    /// </summary>
    public void Uncap()
    {
        Raylib.SetTargetFPS(0);
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>
    /// Opens the window, builds the scene with <paramref name="populate"/> and runs it until the end;
    /// <paramref name="frameDone"/> sees the scene after each frame. Without a data folder (the tools)
    /// nothing is saved and F12 pictures go to the working folder.
    /// </summary>
    public static int Run(LaunchOptions options, string? dataDir, Log log, Action<Scene> populate, IHostOverlay? overlay,
        Action<Scene>? frameDone = null)
    {
        // Raylib's X11 window code crashes the process instead of failing when there is no display.
        if (DisplayProbe.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine("error: " + noDisplay);
            return Program.ExitFailure;
        }
        int width = options.WindowWidth ?? DefaultWidth;
        int height = options.WindowHeight ?? DefaultHeight;
        var contentRoot = ContentPaths.FindContentRoot();
        if (contentRoot == null) log.Warning("No content folder found; running with built-in content only");
        contentRoot ??= Path.Combine(AppContext.BaseDirectory, "content");

        InputScript? script = null;
        if (options.InputScript != null)
        {
            try
            {
                script = InputScript.Load(options.InputScript);
            }
            catch (InputScriptException e)
            {
                Console.Error.WriteLine("error: " + e.Message);
                return Program.ExitFailure;
            }
        }

        var resources = new ResourceStore(contentRoot, log);
        var shot = options.ScreenshotFile != null ? Path.GetFullPath(options.ScreenshotFile) : null;

        // raylib itself also saves "screenshotNNN.png" into the working folder on F12; keep that copy in the
        // data folder instead of wherever the player started the game. Every path above is absolute already.
        var startFolder = Directory.GetCurrentDirectory();
        if (dataDir != null)
        {
            var rawCaptures = Path.Combine(dataDir, "screenshots", "raylib");
            try
            {
                Directory.CreateDirectory(rawCaptures);
                Directory.SetCurrentDirectory(rawCaptures);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning("Cannot use " + rawCaptures + ": " + e.Message);
            }
        }
        try
        {
            return RunWindow(options, dataDir, log, populate, overlay, width, height, contentRoot, resources, shot, script, frameDone);
        }
        finally
        {
            Directory.SetCurrentDirectory(startFolder);
        }
    }

    private static int RunWindow(LaunchOptions options, string? dataDir, Log log, Action<Scene> populate, IHostOverlay? overlay,
        int width, int height, string contentRoot, ResourceStore resources, string? shot, InputScript? script, Action<Scene>? frameDone)
    {
        WindowHost host;
        try
        {
            host = new WindowHost(width, height, contentRoot, dataDir, GameLauncher.FontTexts(resources), overlay, log);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return Program.ExitFailure;
        }

        using (host)
        {
            var scene = new Scene(new SceneOptions
            {
                Seed = options.Seed ?? Environment.TickCount,
                Log = log,
                Resources = resources,
                Preferences = new PreferenceStore(dataDir, log),
                ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
                Clipboard = new RaylibClipboard(log),
            });
            populate(scene);
            using var stop = new StopSignal();
            // A run of a set number of frames is a scripted run: each frame is one 1/60 s step, so what it
            // shows does not depend on how fast this machine draws, and it need not wait for the display.
            if (options.Frames != null)
            {
                host.FixedStep = HeadlessHost.FrameStep;
                host.Uncap();
            }
            host.Script = script;
            host.FrameDone = frameDone;
            // A scripted screenshot that could not be written is a failed run, not a quiet success.
            if (!host.Loop(scene, options.Frames ?? 0, shot, stop)) return Program.ExitFailure;
        }
        return Program.ExitOk;
    }

    /// <summary>
    /// Frame order: input (the devices', then the script's for this frame), the scene's frame, audio, draw.
    /// The last frame (frame limit or quit) is captured before it is presented when
    /// <paramref name="screenshotPath"/> is set; closing the window draws one more frame for the capture.
    /// False when that screenshot could not be written.
    /// </summary>
    public bool Loop(Scene scene, int frameLimit, string? screenshotPath, StopSignal stop)
    {
        int frames = 0;
        bool captured = false;
        bool reportFirst = Environment.GetEnvironmentVariable(FirstFrameVariable) == "1";
        var hostInput = new HostInput(scene.Input);
        while (!Raylib.WindowShouldClose() && !stop.Requested)
        {
            input.Poll(hostInput);
            Script?.Play(frames + 1, hostInput);
            scene.Frame(FixedStep > 0f ? FixedStep : clock.Tick());
            audio.Update(scene.Audio);
            frames++;
            FrameDone?.Invoke(scene);
            bool last = scene.QuitRequested || (frameLimit > 0 && frames >= frameLimit);

            Raylib.BeginDrawing();
            DrawFrame(scene);
            if (hostInput.TakeScreenshotRequest()) Capture(AutoScreenshotPath());
            if (last && screenshotPath != null) captured = Capture(screenshotPath);
            Raylib.EndDrawing();
            if (reportFirst && frames == 1) Console.Out.WriteLine(FirstFrameLine);
            FramePresented?.Invoke();
            if (last) break;
        }

        if (screenshotPath != null && !captured)
        {
            Raylib.BeginDrawing();
            DrawFrame(scene);
            captured = Capture(screenshotPath);
            Raylib.EndDrawing();
        }
        scene.Preferences.FlushAtExit();
        return screenshotPath == null || captured;
    }

    private void DrawFrame(Scene scene)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        sceneRenderer.Draw(scene, w, h);
        uiRenderer.Draw(scene.Ui);
        overlay?.Draw(fonts, w, h);
    }

    private string AutoScreenshotPath()
    {
        var name = "huedasher-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".png";
        return dataDir != null ? Path.Combine(dataDir, "screenshots", name) : Path.GetFullPath(name);
    }

    /// <summary>Reads the frame still in the back buffer, so it must run before EndDrawing presents it.</summary>
    private bool Capture(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Screenshot folder for {path} could not be created: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) Console.Out.WriteLine("Screenshot: " + path);
        else log.Error("Screenshot could not be written to " + path);
        return ok;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        input.Dispose();
        audio.Dispose();
        uiRenderer.Dispose();
        sceneRenderer.Dispose();
        fonts.Dispose();
        textures.Dispose();
        Raylib.CloseWindow();
    }
}
