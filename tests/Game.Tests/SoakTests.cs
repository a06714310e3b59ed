using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

public class SoakTests
{
    private static string Census(Scene scene)
    {
        var all = new List<Component>();
        for (int i = 0; i < scene.RootCount; i++) scene.GetRoot(i).GetComponentsInChildren(all, true);
        return Census(all, 8);
    }

    /// <summary>The most common component types and their counts, for a leak's failure message.</summary>
    internal static string Census(IEnumerable<Component> components, int top) =>
        string.Join(", ", components.GroupBy(c => c.GetType().Name).OrderByDescending(g => g.Count()).Take(top).Select(g => g.Key + "=" + g.Count()));

    [Fact]
    public void Fifty_menu_run_finish_menu_loops_leave_no_objects_tweens_or_sources_behind()
    {
        // The same short level every loop (a level file books no progress): the bot finishes it, takes the
        // reward, goes back to the menu and starts again, so every loop should leave the scene as it found it.
        using var host = new HeadlessHost(new HostOptions { Seed = 5, RethrowExceptions = true });
        var level1 = Path.Combine(ContentPaths.FindContentRoot()!, "Levels", "Level1.json");
        GameScene.Build(host.Scene, new GameSceneOptions { Autoplay = true, LevelFile = level1 });
        host.Step(2);
        var scene = host.Scene;
        int objects = 0, components = 0, tweens = 0, sources = 0;
        string census5 = "";
        for (int loop = 1; loop <= 50; loop++)
        {
            var playing = LevelManager.Instance!.CurLevelControl;
            Assert.True(host.StepUntil(() => playing!.IsLevelFinish, 60 * 60), $"loop {loop}: no finish");
            // Reward taken, back on the menu with a fresh level that has started.
            Assert.True(host.StepUntil(() => LevelManager.Instance!.CurLevelControl is { IsLevelStart: true } next && next != playing
                && UIManager.Instance!.PeekUi() == null, 60 * 20), $"loop {loop}: the next run did not start");
            host.Step(30);
            if (loop == 5)
            {
                objects = scene.CountObjects();
                components = scene.LiveComponentCount;
                tweens = scene.Tweens.ActiveCount;
                sources = scene.Audio.Sources.Count;
                census5 = Census(scene);
            }
        }
        Assert.True(scene.LiveComponentCount < components + 20, Census(scene) + "\nat loop 5: " + census5);
        Assert.InRange(scene.CountObjects(), objects - 10, objects + 10);
        Assert.InRange(scene.LiveComponentCount, components - 20, components + 20);
        Assert.InRange(scene.Tweens.ActiveCount, 0, tweens + 5);
        Assert.InRange(scene.Audio.Sources.Count, 0, sources + 3);
    }
}
