using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Bench;

/// <summary>
/// Allocations of the frames around the run: the resting main menu, the pause panel's intro and the
/// complete panel's diamond flight. A panel's own creation (template, tweens) is one-off work and is left
/// out: counting starts on the third frame after the tap, once the panel has run its Start.
/// </summary>
public static class ScreenBench
{
    private const string PauseButton = "UIRoot/MainUi/gameUi/pauseButton";

    public static IEnumerable<Row> Run()
    {
        yield return Row.AtMost("bytes allocated per frame in the main menu", Menu(), 0, "B", "0.0");
        yield return Row.AtMost("bytes allocated per frame during the pause panel's intro", PauseIntro(), 0, "B", "0.0");
        yield return Row.AtMost("bytes allocated per frame during the complete panel's diamond flight", DiamondFlight(), 0, "B", "0.0");
    }

    private static HeadlessHost Start(string? fixture, bool run)
    {
        var host = new HeadlessHost(new HostOptions { Seed = 1 });
        host.Log.Enabled = false;
        GameScene.Build(host.Scene, new GameSceneOptions { LevelFile = fixture == null ? null : RunBench.FixtureFile(fixture), StartRunImmediately = run });
        host.Step(3);
        return host;
    }

    private static double Menu()
    {
        using var host = Start(null, false);
        host.Step(120);
        return BytesPerFrame(host, 600, static () => true);
    }

    private static double PauseIntro()
    {
        using var host = Start("longrun", true);
        host.StepSeconds(6f);
        host.TapUi(PauseButton);
        host.Step(3);
        if (UIManager.Instance?.PeekUi()?.type != UIType.UI_PAUSE) throw new InvalidOperationException("the pause panel did not open");
        // The intro grows the box over 0.4 s of real time; the frames after it rest.
        return BytesPerFrame(host, 24, static () => true);
    }

    /// <summary>The third flight of the session: the first ones have grown the sound pool to what five arrivals need.</summary>
    private static double DiamondFlight()
    {
        using var host = Start("straight", true);
        double bytes = 0;
        for (int round = 0; round < 3; round++)
        {
            if (!host.StepUntil(static () => UIManager.Instance?.GetUiByType(UIType.UI_COMPLETE) != null, 60 * 60))
                throw new InvalidOperationException("the complete panel did not open");
            host.Step(70);
            var panel = UIManager.Instance!.GetUiByType(UIType.UI_COMPLETE)!.obj!;
            host.TapUi(panel.Transform.GetPath() + "/Container/getButton");
            host.Step(3);
            var flight = panel.GetComponentInChildren<DiamondAnim>() ?? throw new InvalidOperationException("no diamond flight");
            bytes = BytesPerFrame(host, 60 * 5, () => !flight.IsDestroyed);
            // Back to the menu with the level rebuilt; the run starts again by itself.
            if (!host.StepUntil(static () => UIManager.Instance?.PeekUi() == null, 60 * 5))
                throw new InvalidOperationException("the menu did not come back");
        }
        return bytes;
    }

    /// <summary>
    /// Steps up to <paramref name="frames"/> frames while <paramref name="going"/> holds; the frame that ends
    /// it (the flight removing itself and starting the fade) is not counted.
    /// </summary>
    private static double BytesPerFrame(HeadlessHost host, int frames, Func<bool> going)
    {
        long bytes = 0;
        int counted = 0;
        for (int i = 0; i < frames && going(); i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (!going()) break;
            bytes += after - before;
            counted++;
        }
        if (counted < 10) throw new InvalidOperationException("too few frames to count");
        return bytes / (double)counted;
    }
}
