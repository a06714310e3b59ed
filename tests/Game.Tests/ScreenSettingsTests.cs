/*
 * Opens the settings panel over the main menu and checks its switches, languages, intro, closing
 * and layout. Menu starts a game that waits on the menu, Open taps the settings button and lets
 * the intro settle, and Tap presses a control and steps enough frames for the click to land.
 * Results are read from what the panel shows, from the stored preferences and from effects such as
 * muted music or vibration requests. The storm tests queue many taps in one frame, to show that
 * one tap gives one change and that extra taps reach nothing behind the panel.
 */
using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>The settings screen, opened from the main menu's button and tapped as a player taps it.</summary>
public class ScreenSettingsTests
{
    private const string SettingButton = "UIRoot/MainUi/mainUiContainer/settingButton";
    private const string Panel = "UIRoot/SettingPanel";
    private const string Body = Panel + "/settingImage";
    private const string Contain = Body + "/AllContain";
    private const string Languages = Contain + "/languageButtons";
    private const string Voice = Contain + "/Voice/voiceButton";
    private const string Vibrate = Contain + "/Vibrate/vibrateButton";
    private const string ColorAid = Contain + "/ColorAid/colorAidButton";
    private const string Close = Body + "/closeButton";

    /// <summary>
    /// The order matters: a name's index is cast to LanguageType below, and the buttons in the
    /// panel must stand in the same order.
    /// </summary>
    private static readonly string[] LanguageNames =
        ["ENGLISH", "CHINESE", "TRADITIONCN", "FRENCH", "JAPAN", "KOREA", "PORTUGUESE", "SPANISH", "GERMAN"];

    private static GameKit Menu(Action<PreferenceStore>? prefs = null, string? dataDir = null)
    {
        // Preferences are filled in before the game starts. Passing a data directory lets two
        // games in a row share what was stored.
        var game = GameKit.Start(prefs, dataDir: dataDir, startRun: false);
        game.Host.Step(30);
        return game;
    }

    /// <summary>Taps the menu's button and waits for the intro to settle.</summary>
    private static void Open(GameKit game)
    {
        game.Host.TapUi(SettingButton);
        game.Host.Step(3);
        // Checking here makes a failed opening show up at once, and not later as a missing
        // control.
        Assert.Equal(UIType.UI_SETTING, UIManager.Instance!.PeekUi()?.type);
        game.Host.Step(30);
    }

    private static void Tap(GameKit game, string path)
    {
        game.Host.TapUi(path);
        // A click needs two frames, one for the press and one for the release, so three leave one
        // to spare.
        game.Host.Step(3);
    }

    /// <summary>
    /// A wrong path fails with the path in the message, where a null result would fail later
    /// without saying which object was missing.
    /// </summary>
    private static GameObject Obj(GameKit game, string path) =>
        game.Host.Find(path) ?? throw new InvalidOperationException("nothing at " + path);

    private static Label LabelAt(GameKit game, string path) => Obj(game, path).GetComponent<Label>()!;

    /// <summary>The language buttons, by name, that show no mask.</summary>
    private static string[] Unmasked(GameKit game)
    {
        var list = new List<string>();
        var buttons = Obj(game, Languages).Transform;
        for (int i = 0; i < buttons.ChildCount; i++)
        {
            var button = buttons.GetChild(i);
            // The mask covers languages that are not selected, so a button without an active mask
            // is a selected one. A list is returned so that two selected buttons would be noticed.
            if (!button.Find("mask")!.GameObject.ActiveSelf) list.Add(button.GameObject.Name);
        }
        return list.ToArray();
    }

    /// <summary>What a switch shows: true for "on" (the on text and the "open" picture), checked to agree.</summary>
    private static bool ShowsOn(GameKit game, string button)
    {
        bool on = Obj(game, button + "/onText").ActiveSelf;
        // Exactly one of the two texts may be active, and the picture on the next line must agree
        // with it.
        Assert.NotEqual(on, Obj(game, button + "/offText").ActiveSelf);
        Assert.Equal(on ? "open" : "close", Obj(game, button).GetComponent<Image>()!.Sprite?.Name);
        return on;
    }

    /// <summary>
    /// Looks the menu track up by name at each use. Mute and IsPlaying are separate: switching the
    /// sound off silences the track while it goes on playing.
    /// </summary>
    private static AudioObject MenuMusic => AudioManager.Instance!.unVariableManager.GetSourceByName(AudioNameConst.MAIN)!;

    [Fact]
    public void A_fresh_install_shows_both_switches_on_and_only_english_selected_and_writes_nothing()
    {
        using var game = Menu();
        Open(game);
        Assert.True(ShowsOn(game, Voice));
        Assert.True(ShowsOn(game, Vibrate));
        Assert.Equal(["ENGLISH"], Unmasked(game));
        var buttons = Obj(game, Languages).Transform;
        Assert.Equal(LanguageNames, Enumerable.Range(0, buttons.ChildCount).Select(i => buttons.GetChild(i).GameObject.Name));
        Assert.Equal("Settings", LabelAt(game, Body + "/title").Text);
        Assert.Equal("Sound", LabelAt(game, Contain + "/Voice/Text").Text);
        Assert.Equal("Vibration", LabelAt(game, Contain + "/Vibrate/Text").Text);
        Assert.Equal("Language", LabelAt(game, Contain + "/languageText").Text);
        Assert.False(game.Level.IsLevelStart);
        // Opening the panel must not store the defaults it shows, so a fresh install still has no
        // keys.
        Assert.Empty(game.Prefs.Keys);
    }

    [Fact]
    public void Every_language_button_shows_its_own_name_in_its_own_font_whatever_the_language()
    {
        // A stored language other than the default shows that the button names do not follow the
        // current language, while the title does.
        using var game = Menu(p => p.SetString("CUR_LANGUAGE_TYPE", "KOREA"));
        Open(game);
        Assert.Equal(["KOREA"], Unmasked(game));
        var lang = LanguageManager.Instance!;
        // The index serves as both the position in the name list and the enum value, so each
        // button is compared with its own language's text and font.
        for (int i = 0; i < LanguageNames.Length; i++)
        {
            var label = LabelAt(game, Languages + "/" + LanguageNames[i] + "/Text");
            Assert.Equal(lang.GetLanguageByKey("language_name", (LanguageType)i), label.Text);
            Assert.Equal(LanguageManager.GetFontPath((LanguageType)i), label.Font);
        }
        Assert.Equal("English", LabelAt(game, Languages + "/ENGLISH/Text").Text);
        Assert.Equal("한국어", LabelAt(game, Languages + "/KOREA/Text").Text);
        // The title, unlike the buttons, uses the selected language and that language's font.
        Assert.Equal("설정", LabelAt(game, Body + "/title").Text);
        Assert.Equal("Fonts/NotoSans-KR", LabelAt(game, Body + "/title").Font);
    }

    [Theory]
    [InlineData(Voice, "IS_CLOSE_VOICE")]
    [InlineData(Vibrate, "IS_CLOSE_SHAKE")]
    public void A_switch_tapped_twice_stores_one_then_zero_and_takes_effect_at_once(string button, string key)
    {
        using var game = Menu();
        Open(game);
        // Both keys hold "closed" flags: 1 means off, and 0 or a missing key means on.
        bool voice = key == "IS_CLOSE_VOICE";
        Assert.True(MenuMusic.IsPlaying);

        Tap(game, button);
        // The fallback of -1 tells a missing key from a stored 0, so the check proves that the tap
        // wrote something.
        Assert.Equal(1, game.Prefs.GetInt(key, -1));
        Assert.False(ShowsOn(game, button));
        if (voice)
        {
            Assert.True(MenuMusic.Mute);
        }
        else
        {
            // With vibration off, a shake must not add a request, so the count taken before it
            // stays the same.
            int felt = Vibration.RequestCount;
            Util.ShakeMobile();
            Assert.Equal(felt, Vibration.RequestCount);
            Assert.False(MenuMusic.Mute);
        }
        // The other switch is untouched.
        Assert.True(ShowsOn(game, voice ? Vibrate : Voice));

        Tap(game, button);
        Assert.Equal(0, game.Prefs.GetInt(key, -1));
        Assert.True(ShowsOn(game, button));
        Assert.False(MenuMusic.Mute);
        Assert.True(MenuMusic.IsPlaying);
        // Vibration is on here in both cases, either because it was never touched or because the
        // second tap restored it, so one shake adds one request.
        int before = Vibration.RequestCount;
        Util.ShakeMobile();
        Assert.Equal(before + 1, Vibration.RequestCount);
    }

    [Fact]
    public void The_switches_open_in_their_stored_state_and_sound_off_mutes_the_music_from_the_start()
    {
        using var game = Menu(p =>
        {
            // Both flags are stored before the start, so the music has to be muted without the
            // panel having changed anything.
            p.SetInt("IS_CLOSE_VOICE", 1);
            p.SetInt("IS_CLOSE_SHAKE", 1);
        });
        Open(game);
        Assert.False(ShowsOn(game, Voice));
        Assert.False(ShowsOn(game, Vibrate));
        Assert.True(MenuMusic.Mute);
        Tap(game, Voice);
        Assert.True(ShowsOn(game, Voice));
        Assert.False(MenuMusic.Mute);
    }

    [Theory]
    [InlineData(null, "ENGLISH")]
    [InlineData("FRENCH", "FRENCH")]
    public void Tapping_the_selected_language_changes_nothing(string? stored, string selected)
    {
        // A null case stores no key at all, which leaves English selected by default.
        using var game = Menu(p => { if (stored != null) p.SetString("CUR_LANGUAGE_TYPE", stored); });
        Open(game);
        var title = LabelAt(game, Body + "/title").Text;
        var shop = LabelAt(game, "UIRoot/MainUi/mainUiContainer/shopButton/Text").Text;
        // Plays are counted since the game started, so the tap's own click is measured as a
        // difference of one.
        int sounds = AudioManager.Instance!.CountPlayed(AudioNameConst.BUTTON);
        Tap(game, Languages + "/" + selected);
        // The tap was taken (its click sounded) but nothing else moved.
        Assert.Equal(sounds + 1, AudioManager.Instance.CountPlayed(AudioNameConst.BUTTON));
        Assert.Equal([selected], Unmasked(game));
        Assert.Equal(title, LabelAt(game, Body + "/title").Text);
        Assert.Equal(shop, LabelAt(game, "UIRoot/MainUi/mainUiContainer/shopButton/Text").Text);
        // Without a stored language the key must still be missing afterwards, so tapping the
        // default does not write it.
        Assert.Equal(stored, game.Prefs.HasKey("CUR_LANGUAGE_TYPE") ? game.Prefs.GetString("CUR_LANGUAGE_TYPE") : null);
    }

    [Theory]
    [InlineData(LanguageType.FRENCH)]
    [InlineData(LanguageType.KOREA)]
    [InlineData(LanguageType.TRADITIONCN)]
    public void Choosing_a_language_relabels_the_panel_and_the_menu_behind_it_at_once(LanguageType language)
    {
        using var game = Menu();
        Open(game);
        // The language's name is used three ways: as the button's object name, as the stored value
        // and as the single selected entry.
        var name = LanguageManager.GetLanguageName(language)!;
        Tap(game, Languages + "/" + name);

        Assert.Equal(name, game.Prefs.GetString("CUR_LANGUAGE_TYPE"));
        Assert.Equal([name], Unmasked(game));
        var lang = LanguageManager.Instance!;
        var font = LanguageManager.GetFontPath(language);
        // Pairs each label with its text key. The last two labels belong to the menu behind the
        // panel, which has to change without being reopened.
        foreach (var (path, key) in new[]
        {
            (Body + "/title", "setting"), (Contain + "/Voice/Text", "sound"), (Contain + "/Vibrate/Text", "vibrate"),
            (Contain + "/languageText", "language"),
            ("UIRoot/MainUi/mainUiContainer/shopButton/Text", "shop"), ("UIRoot/MainUi/mainUiContainer/Text", "tap_to_start"),
        })
        {
            var label = LabelAt(game, path);
            // The language is passed explicitly, so the expected text does not depend on the
            // switch that is being tested.
            Assert.Equal(lang.GetLanguageByKey(key, language), label.Text);
            Assert.Equal(font, label.Font);
        }
        // The buttons keep their own names and fonts.
        Assert.Equal("English", LabelAt(game, Languages + "/ENGLISH/Text").Text);
        Assert.Equal(LanguageManager.DefaultFontPath, LabelAt(game, Languages + "/ENGLISH/Text").Font);

        // Back to English the same way.
        Tap(game, Languages + "/ENGLISH");
        // Going back shows that the first change did not leave the panel or the menu stuck in the
        // other language.
        Assert.Equal(["ENGLISH"], Unmasked(game));
        Assert.Equal("Settings", LabelAt(game, Body + "/title").Text);
        Assert.Equal("Shop", LabelAt(game, "UIRoot/MainUi/mainUiContainer/shopButton/Text").Text);
    }

    [Fact]
    public void The_chosen_language_and_switches_survive_a_restart()
    {
        using var dir = new TempDataDir();
        // The first game is disposed at the end of this block, before the second opens the same
        // directory, as a restart would do.
        using (var game = Menu(dataDir: dir.Path))
        {
            Open(game);
            Tap(game, Languages + "/FRENCH");
            Tap(game, Vibrate);
        }
        using (var game = Menu(dataDir: dir.Path))
        {
            // The menu is checked before the panel is opened, so the stored language must have
            // been applied at the start.
            Assert.Equal("Boutique", LabelAt(game, "UIRoot/MainUi/mainUiContainer/shopButton/Text").Text);
            Open(game);
            Assert.Equal(["FRENCH"], Unmasked(game));
            Assert.Equal("Paramètres", LabelAt(game, Body + "/title").Text);
            Assert.True(ShowsOn(game, Voice));
            Assert.False(ShowsOn(game, Vibrate));
        }
    }

    [Fact]
    public void The_body_pops_to_full_size_then_settles_at_ninety_percent()
    {
        using var game = Menu();
        // Open is not used here, because its 30 frames of waiting would skip the growth that this
        // test measures.
        game.Host.TapUi(SettingButton);
        game.Host.Step(2);
        var body = Obj(game, Body).Transform;
        Assert.InRange(body.LocalScale.X, 0f, 0.2f);
        float peak = 0f;
        for (int i = 0; i < 30; i++)
        {
            game.Host.Step();
            // The largest scale is recorded frame by frame, since the body is at full size only
            // briefly before it shrinks to 0.9.
            peak = MathF.Max(peak, body.LocalScale.X);
        }
        Assert.Equal(1f, peak, 2);
        Assert.Equal(0.9f, body.LocalScale.X, 3);
    }

    [Fact]
    public void Close_removes_the_panel_at_once_and_the_menu_takes_taps_again()
    {
        using var game = Menu();
        Open(game);
        game.Host.TapUi(Close);
        // Pressed on the next frame, released (the click) on the one after; gone at the end of that frame.
        game.Host.Step(2);
        Assert.Null(UIManager.Instance!.PeekUi());
        Assert.Null(game.Host.Find(Panel));
        Assert.False(game.Level.IsLevelStart);
        Assert.True(MainUi.Instance!.IsMainUiShown);
        // This tap must start the run, which shows that nothing invisible is left over the menu to
        // catch it.
        Tap(game, "UIRoot/MainUi/mainUiContainer");
        Assert.True(game.Level.IsLevelStart);
    }

    /// <summary>Up to ten fingers at once, again and again: all the taps queued in one frame on the same spot.</summary>
    private static void TapStorm(GameKit game, string path, int taps)
    {
        // The spot is worked out once, before any tap is handled, so later taps land there even if
        // the control moves or disappears.
        var at = game.Host.GetScreenRect(path).Center;
        for (int i = 0; i < taps; i++)
        {
            // Finger numbers wrap around at MaxPointers, so a storm with more taps than fingers
            // uses the same finger again for a later tap.
            int finger = i % InputState.MaxPointers;
            game.Host.Input.QueuePointerDown(finger, at);
            game.Host.Input.QueuePointerUp(finger, at);
        }
    }

    [Fact]
    public void A_tap_storm_on_the_settings_button_opens_one_panel_and_does_not_start_the_run()
    {
        using var game = Menu();
        TapStorm(game, SettingButton, 20);
        game.Host.Step(10);
        // Both the UI stack and the scene are checked, because a duplicate panel object could
        // exist without being counted in the stack.
        Assert.Equal(1, UIManager.Instance!.Count);
        var root = game.Host.Find("UIRoot")!.Transform;
        Assert.Single(Enumerable.Range(0, root.ChildCount), i => root.GetChild(i).GameObject.Name == "SettingPanel");
        Assert.False(game.Level.IsLevelStart);
        Assert.True(MainUi.Instance!.IsMainUiShown);
    }

    [Theory]
    [InlineData(Voice, "IS_CLOSE_VOICE", 20)]
    [InlineData(Voice, "IS_CLOSE_VOICE", 15)]
    [InlineData(Vibrate, "IS_CLOSE_SHAKE", 20)]
    [InlineData(Vibrate, "IS_CLOSE_SHAKE", 15)]
    public void A_tap_storm_on_a_switch_toggles_once_per_tap_and_the_switch_always_shows_what_is_stored(string button, string key, int taps)
    {
        using var game = Menu();
        Open(game);
        int sounds = AudioManager.Instance!.CountPlayed(AudioNameConst.BUTTON);
        // Each tap flips the switch once: 20 taps end where they began and store 0, while 15 end
        // on the other side and store 1.
        TapStorm(game, button, taps);
        for (int frame = 0; frame < 8; frame++)
        {
            game.Host.Step();
            // Compared after each frame, so the picture may not lag behind the stored flag even
            // while taps are still arriving. A missing key counts as on.
            Assert.Equal(game.Prefs.GetInt(key, 0) == 0, ShowsOn(game, button));
        }
        Assert.Equal(taps % 2, game.Prefs.GetInt(key, -1));
        // One click sound for each tap shows that none was dropped or handled twice.
        Assert.Equal(sounds + taps, AudioManager.Instance.CountPlayed(AudioNameConst.BUTTON));
        if (key == "IS_CLOSE_VOICE") Assert.Equal(taps % 2 == 1, MenuMusic.Mute);
        Assert.Equal(UIType.UI_SETTING, UIManager.Instance!.PeekUi()?.type);
    }

    [Fact]
    public void Extra_fingers_on_close_close_only_this_panel()
    {
        using var game = Menu();
        // Settings above another panel: the second finger's click must not close that one too.
        UIManager.Instance!.CreateUI(UIType.UI_END);
        UIManager.Instance.CreateUI(UIType.UI_SETTING);
        game.Host.Step(30);
        // The first click closes the settings panel, and the other nine fingers are released on
        // the same spot with another panel underneath.
        TapStorm(game, Close, 10);
        game.Host.Step(4);
        Assert.Equal(UIType.UI_END, UIManager.Instance.PeekUi()?.type);
        Assert.Equal(1, UIManager.Instance.Count);
        Assert.Null(game.Host.Find(Panel));
    }

    [Fact]
    public void A_language_button_not_named_after_a_language_is_logged_and_does_nothing()
    {
        using var game = Menu();
        // CreateUI returns the finished object at once, before a frame has run, which leaves time
        // to rename a button before it is wired.
        var entry = UIManager.Instance!.CreateUI(UIType.UI_SETTING)!;
        // A template mistake, made before the panel's first frame wires the buttons.
        entry.obj!.Transform.Find("settingImage/AllContain/languageButtons/FRENCH")!.GameObject.Name = "French";
        game.Host.Step(30);
        // The log entries are joined into the failure message, so a changed wording can be seen
        // straight away.
        Assert.True(game.Logged(LogLevel.Error, "languageButtons/French' is not named after a language"), string.Join("\n", game.Host.Log.Entries));
        Tap(game, Languages + "/French");
        // The click on the misnamed button must neither store a language nor move the selection.
        Assert.False(game.Prefs.HasKey("CUR_LANGUAGE_TYPE"));
        Assert.Equal(["ENGLISH"], Unmasked(game));
        // The other buttons still work.
        Tap(game, Languages + "/GERMAN");
        Assert.Equal("GERMAN", game.Prefs.GetString("CUR_LANGUAGE_TYPE"));
        Assert.Equal("Einstellungen", LabelAt(game, Body + "/title").Text);
    }

    /// <summary>A wide, short window shrinks the body to fit; its buttons are then sized for a pointer rather than a finger.</summary>
    [Theory]
    [InlineData(720, 1280, true)]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, false)]
    public void The_panel_fits_the_window_with_every_control_tappable(int width, int height, bool finger)
    {
        using var game = Menu();
        // The window is resized before the panel opens, so the layout being measured is the one
        // built for this size.
        game.Host.Input.ScreenSize = new Vector2(width, height);
        Open(game);
        var body = game.Host.GetScreenRect(Body);
        Assert.True(body.X >= 0 && body.Y >= 0 && body.X + body.Width <= width && body.Y + body.Height <= height, $"the body {body} leaves the window");
        // Titles and texts are included for the fit and overlap checks, and are left out of the
        // size and hit checks further down.
        var controls = new List<string>
        {
            Close, Voice, Vibrate, ColorAid, Body + "/title", Contain + "/Voice/Text", Contain + "/Vibrate/Text", Contain + "/ColorAid/Text",
            Contain + "/languageText",
        };
        foreach (var name in LanguageNames) controls.Add(Languages + "/" + name);
        var rects = new List<UiRect>();
        foreach (var path in controls)
        {
            var r = game.Host.GetScreenRect(path);
            Assert.True(r.X >= body.X && r.Y >= body.Y && r.X + r.Width <= body.X + body.Width && r.Y + r.Height <= body.Y + body.Height, path + " leaves the body");
            // Each control is compared with those before it in the list, which covers each pair
            // once.
            foreach (var other in rects) Assert.False(Overlap(r, other), path + " overlaps another control");
            rects.Add(r);
        }
        // Every button is big enough for a finger and nothing covers its centre.
        foreach (var path in controls.Where(p => !p.EndsWith("Text", StringComparison.Ordinal) && !p.EndsWith("title", StringComparison.Ordinal)))
        {
            var r = game.Host.GetScreenRect(path);
            // The minimum is 80 by 60 pixels for a finger and half that, 40 by 30, for a pointer
            // in the wide windows.
            if (finger) Assert.True(r.Width >= 80 && r.Height >= 60, $"{path} is {r.Width}×{r.Height}");
            else Assert.True(r.Width >= 40 && r.Height >= 30, $"{path} is {r.Width}×{r.Height}");
            // The topmost object may be the button itself or something inside it, such as its
            // text, so being a descendant is enough.
            var hit = game.Host.UiObjectAt(r.Center)!;
            Assert.True(hit.Transform.IsChildOf(Obj(game, path).Transform), $"{path} is covered by {hit.Transform.GetPath()}");
        }
    }

    /// <summary>
    /// Half a pixel of contact is tolerated on each axis, so rounding at a shared edge is not an
    /// overlap. If one rectangle ends at 100, another starting at 99.5 passes, while one starting
    /// at 99 overlaps when their heights also meet.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;
}
