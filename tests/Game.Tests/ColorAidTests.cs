using System.Text.Json.Nodes;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>
/// The colour-blind aid: a switch on the settings screen, stored under its own key, that lays stripes on
/// every yellow board and on a yellow runner and dots on pink ones, at once and without a rebuild. What the
/// window draws is a surface's material pattern while the scene shows patterns, so that is what these
/// tests read.
/// </summary>
public class ColorAidTests
{
    private const string SettingButton = "UIRoot/MainUi/mainUiContainer/settingButton";
    private const string AidRow = "UIRoot/SettingPanel/settingImage/AllContain/ColorAid";
    private const string AidSwitch = AidRow + "/colorAidButton";

    private static SurfacePattern PatternOf(ColorType colour) => colour == ColorType.YELLOW ? SurfacePattern.Stripes : SurfacePattern.Dots;

    /// <summary>What the window draws on a surface: its material's pattern while the scene shows patterns.</summary>
    private static SurfacePattern Shown(MeshRenderer r) =>
        r.Scene.Render.Settings.ShowPatterns ? r.GetMaterial()?.Pattern ?? SurfacePattern.None : SurfacePattern.None;

    private static GameKit Menu(Action<PreferenceStore>? prefs = null, string? dataDir = null)
    {
        var game = GameKit.Start(prefs, dataDir: dataDir, startRun: false);
        game.Host.Step(30);
        return game;
    }

    private static void OpenSettings(GameKit game)
    {
        game.Host.TapUi(SettingButton);
        game.Host.Step(33);
        Assert.Equal(UIType.UI_SETTING, UIManager.Instance!.PeekUi()?.type);
    }

    private static void Tap(GameKit game, string path)
    {
        game.Host.TapUi(path);
        game.Host.Step(3);
    }

    /// <summary>The switch shows "on": its on text and the "open" picture, checked to agree.</summary>
    private static bool ShowsOn(GameKit game)
    {
        var button = game.Host.Find(AidSwitch) ?? throw new InvalidOperationException("no aid switch");
        bool on = button.Transform.Find("onText")!.GameObject.ActiveSelf;
        Assert.NotEqual(on, button.Transform.Find("offText")!.GameObject.ActiveSelf);
        Assert.Equal(on ? SettingPanel.SwitchOnSprite : SettingPanel.SwitchOffSprite, button.GetComponent<Image>()!.Sprite?.Name);
        return on;
    }

    /// <summary>
    /// Every surface of the built level and the runner, each against what it should show: coloured boards and
    /// the part of the runner that wears the colour the pattern of their colour while the aid is on, every
    /// other surface (deadly boards, pickups, decorations, the rest of the figure) none.
    /// </summary>
    private static List<string> Mismatches(GameKit game, bool aid)
    {
        var wrong = new List<string>();
        var renderers = new List<MeshRenderer>();
        game.Level.GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        var colour = game.Colour;
        foreach (var r in renderers)
        {
            var expected = SurfacePattern.None;
            if (aid && r == colour._renderer) expected = PatternOf(colour.CurColorType);
            else if (aid && r.GetComponentInParent<ColorBoard>() is { } board) expected = PatternOf(board.CurColorType);
            var shown = Shown(r);
            if (shown != expected) wrong.Add($"{r.Transform.GetPath()} shows {shown}, not {expected}");
        }
        return wrong;
    }

    [Fact]
    public void A_fresh_install_shows_the_aid_off_draws_no_pattern_and_stores_nothing()
    {
        using var game = Menu();
        OpenSettings(game);
        Assert.False(ShowsOn(game));
        Assert.Equal("Colour-blind mode", game.Host.Find(AidRow + "/Text")!.GetComponent<Label>()!.Text);
        Assert.False(game.Scene.Render.Settings.ShowPatterns);
        Assert.Empty(Mismatches(game, aid: false));
        Assert.Empty(game.Prefs.Keys);
    }

    [Fact]
    public void The_switch_stores_one_then_zero_and_the_level_behind_takes_and_drops_the_patterns_at_once()
    {
        using var game = Menu();
        var level = game.Level;
        var runner = level.curPlayer;
        OpenSettings(game);

        Tap(game, AidSwitch);
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.IS_COLOR_BLIND_AID, -1));
        Assert.True(ShowsOn(game));
        Assert.Empty(Mismatches(game, aid: true));
        // The same level and runner: nothing was rebuilt.
        Assert.Same(level, game.Level);
        Assert.Same(runner, game.Level.curPlayer);

        Tap(game, AidSwitch);
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.IS_COLOR_BLIND_AID, -1));
        Assert.False(ShowsOn(game));
        Assert.Empty(Mismatches(game, aid: false));
        Assert.Same(level, game.Level);
    }

    public static TheoryData<string, bool> StoredValues() => new()
    {
        { "", false },
        { "0", false },
        { "1", true },
        { "2", false },
        { "-1", false },
        { "1.0", true },
        { "\"1\"", true },
        { "\"on\"", false },
        { "true", false },
    };

    /// <summary>Saves from before the aid have no key: they read as off, like every value but 1.</summary>
    [Theory]
    [MemberData(nameof(StoredValues))]
    public void A_stored_value_turns_the_aid_on_from_the_first_frame_only_when_it_means_one(string stored, bool aid)
    {
        using var dir = new TempDataDir();
        var prefs = "{\"" + PrefKeys.CUR_LEVEL + "\": 3" + (stored.Length > 0 ? ", \"" + PrefKeys.IS_COLOR_BLIND_AID + "\": " + stored : "") + "}";
        File.WriteAllText(Path.Combine(dir.Path, "prefs.json"), prefs);
        using var game = GameKit.Start(dataDir: dir.Path, startRun: false);
        Assert.Equal(aid, game.Scene.Render.Settings.ShowPatterns);
        Assert.Empty(Mismatches(game, aid));
        game.Host.Step(30);
        OpenSettings(game);
        Assert.Equal(aid, ShowsOn(game));
    }

    [Fact]
    public void A_save_from_before_the_aid_loads_and_is_written_back_unchanged()
    {
        using var dir = new TempDataDir();
        var file = Path.Combine(dir.Path, "prefs.json");
        var before = new JsonObject
        {
            [PrefKeys.LOCAL_DIAMOND_NUM] = 1234,
            [PrefKeys.IS_CLOSE_VOICE] = 1,
            [PrefKeys.IS_CLOSE_SHAKE] = 0,
            [PrefKeys.CUR_LANGUAGE_TYPE] = "FRENCH",
            [PrefKeys.CUR_LEVEL] = 7,
            [PrefKeys.HAVE_FINISH_MOST_LEVEL] = 6,
            [PrefKeys.TOTAL_FINISH_LEVEL] = 6,
            [PrefKeys.CUR_SELECTED_SKIN] = 3,
            [PrefKeys.IsSkinUnlocked(1)] = 1,
            [PrefKeys.IsSkinUnlocked(3)] = 1,
            [PrefKeys.IS_CLOSE_GHOST] = 1,
        };
        File.WriteAllText(file, before.ToJsonString());
        using (var game = Menu(dataDir: dir.Path))
        {
            Assert.False(game.Scene.Render.Settings.ShowPatterns);
            Assert.Equal("Level7", game.LevelName);
            Assert.Equal(1234, UserDataManager.Instance.DiamondNum);
            Assert.Equal("skin3_y", game.Colour._renderer!.GetMaterial()!.Name);
            OpenSettings(game);
            Assert.False(ShowsOn(game));
            // A change elsewhere saves the file; the aid still writes nothing of its own.
            Tap(game, "UIRoot/SettingPanel/settingImage/AllContain/Voice/voiceButton");
            Tap(game, "UIRoot/SettingPanel/settingImage/AllContain/Voice/voiceButton");
        }
        var after = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        Assert.False(after.ContainsKey(PrefKeys.IS_COLOR_BLIND_AID));
        foreach (var (key, value) in before)
            Assert.True(JsonNode.DeepEquals(value, after[key]), $"{key}: {value?.ToJsonString()} became {after[key]?.ToJsonString()}");
    }

    [Fact]
    public void The_aid_survives_a_restart()
    {
        using var dir = new TempDataDir();
        using (var game = Menu(dataDir: dir.Path))
        {
            OpenSettings(game);
            Tap(game, AidSwitch);
        }
        using (var game = Menu(dataDir: dir.Path))
        {
            Assert.True(game.Scene.Render.Settings.ShowPatterns);
            Assert.Empty(Mismatches(game, aid: true));
            OpenSettings(game);
            Assert.True(ShowsOn(game));
        }
    }

    [Fact]
    public void During_a_run_the_runner_wears_the_pattern_of_each_colour_it_switches_to_and_the_aid_follows_the_switch_at_once()
    {
        using var game = GameKit.Start(p => PrefValues.WriteBool(p, PrefKeys.IS_COLOR_BLIND_AID, true), levelFile: RunHarness.FixturePath("colorchange"));
        var colour = game.Colour;
        Assert.Equal(SurfacePattern.Stripes, Shown(colour._renderer!));
        Assert.True(game.Host.StepUntil(() => game.Player.curStatus == PlayerStatus.SUSPEND_STATUS, 200), "the runner never left the first board");
        game.Host.TapAt(new System.Numerics.Vector2(540, 960));
        game.Host.Step(2);
        Assert.Equal(ColorType.PINK, colour.CurColorType);
        Assert.Equal(SurfacePattern.Dots, Shown(colour._renderer!));
        Assert.Empty(Mismatches(game, aid: true));

        // What the settings switch does, mid-run: the next frame is drawn plain, and patterned again after.
        UserDataManager.Instance.IsColorBlindAid = false;
        game.Host.Step();
        Assert.Empty(Mismatches(game, aid: false));
        UserDataManager.Instance.IsColorBlindAid = true;
        game.Host.Step();
        Assert.Empty(Mismatches(game, aid: true));

        // Off the pink board, back to yellow in the air, and on to the finish.
        Assert.True(game.Host.StepUntil(() => game.Position.Z >= 28f, 300), "the runner never reached the pink board's end");
        Assert.True(game.Host.StepUntil(() => game.Player.curStatus == PlayerStatus.SUSPEND_STATUS, 200), "the runner never left the pink board");
        game.Host.TapAt(new System.Numerics.Vector2(540, 960));
        game.Host.Step(2);
        Assert.Equal(SurfacePattern.Stripes, Shown(colour._renderer!));
        Assert.True(game.Host.StepUntil(() => game.Level.IsLevelFinish || game.Player.curStatus == PlayerStatus.DIED_STATUS, 300), "the run never ended");
        Assert.True(game.Level.IsLevelFinish, "the runner died on the way");
    }

    /// <summary>
    /// Every shipped level, module and track piece: each coloured board's surfaces carry their colour's
    /// pattern, and nothing else carries one, so the aid marks exactly the boards a colour decides.
    /// </summary>
    [Theory]
    [MemberData(nameof(TrackContentLookTests.Templates), MemberType = typeof(TrackContentLookTests))]
    public void Only_coloured_boards_carry_a_pattern_and_each_the_one_of_its_colour(string path)
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 1 });
        GameContext.Use(host.Scene);
        host.Scene.Resources.Components.RegisterAssembly(typeof(GameScene).Assembly);
        host.Scene.Render.MaterialResolver = host.Scene.Resources.LoadMaterial;
        var root = host.Scene.Instantiate(host.Scene.Resources.LoadTemplate(path)!, null)!;
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        var wrong = new List<string>();
        foreach (var r in renderers)
        {
            var expected = r.GetComponentInParent<ColorBoard>() is { } board ? PatternOf(board.CurColorType) : SurfacePattern.None;
            var carried = r.GetMaterial()?.Pattern ?? SurfacePattern.None;
            if (carried != expected && wrong.Count < 5) wrong.Add($"{r.Transform.GetPath()} ({r.MaterialPath}) carries {carried}, not {expected}");
        }
        Assert.True(wrong.Count == 0, path + ": " + string.Join("; ", wrong));
    }

    [Theory]
    [MemberData(nameof(RunnerLookTests.Skins), MemberType = typeof(RunnerLookTests))]
    public void Every_skin_wears_stripes_in_yellow_and_dots_in_pink(int skin)
    {
        using var game = GameKit.Start(p =>
        {
            p.SetInt(PrefKeys.CUR_SELECTED_SKIN, skin);
            PrefValues.WriteBool(p, PrefKeys.IS_COLOR_BLIND_AID, true);
        }, startRun: false);
        Assert.Equal(SkinDataManager.Instance!.GetSinDataList().Count, RunnerLookTests.Skins().Count);
        var colour = game.Colour;
        Assert.Equal("skin" + skin + "_y", colour._renderer!.GetMaterial()!.Name);
        Assert.Empty(Mismatches(game, aid: true));
        colour.ChangeColor(false);
        Assert.Equal(SurfacePattern.Dots, Shown(colour._renderer));
        Assert.Empty(Mismatches(game, aid: true));
    }
}
