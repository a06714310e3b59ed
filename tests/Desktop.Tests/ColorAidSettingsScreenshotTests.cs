using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;
using static Huedasher.Desktop.Tests.ScreenShots;

namespace Huedasher.Desktop.Tests;

/// <summary>
/// The settings screen's colour-blind aid row at 720×1280 in every language, switched on: its label draws
/// inside its own box, on at most the row's two lines, and its switch shows on. Where the label's box, the
/// row and its neighbours lie comes from a headless twin of the same screen.
/// </summary>
[Collection(LookShotCollection.Name)]
public class ColorAidSettingsScreenshotTests
{
    private const int Width = 720, Height = 1280;
    private const string SettingButton = "UIRoot/MainUi/mainUiContainer/settingButton";
    private const string Contain = "UIRoot/SettingPanel/settingImage/AllContain";

    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var l in Enum.GetValues<LanguageType>()) data.Add(LanguageManager.GetLanguageName(l)!);
        return data;
    }

    [DisplayTheory]
    [MemberData(nameof(Languages))]
    public void The_aid_row_keeps_its_label_inside_its_box_and_shows_the_switch_on(string language)
    {
        var img = ShootSized(Width, Height, language, "\"" + PrefKeys.IS_COLOR_BLIND_AID + "\": 1", "settings-aid",
            "frame 70 click 0.884 0.0755\n", "--frames", "420");
        var (row, label, button, above, below) = Layout(language);

        bool White(int x, int y) => ScreenShots.White(img[x, y]);
        int text = CountIn(label.Intersect(row), White);
        Assert.True(text > 60, $"the label draws {text} white pixels in {label}");
        // Nothing of the label runs past its box: not into the gap before the switch, not above or below the row.
        var gap = new UiRect(label.XMax, row.Y, button.X - label.XMax, row.Height);
        var over = new UiRect(label.X, above.YMax, label.Width, row.Y - above.YMax);
        var under = new UiRect(label.X, row.YMax, label.Width, below.Y - row.YMax);
        foreach (var (what, area) in new[] { ("the gap before the switch", gap), ("above the row", over), ("below the row", under) })
        {
            int stray = CountIn(area, White);
            Assert.True(stray == 0, $"{language}: {stray} pixels of the label {what} ({area})");
        }
        int green = CountIn(button, (x, y) => Green(img[x, y]));
        Assert.True(green > button.Width * button.Height / 4, $"{language}: the switch shows {green} green pixels of {button}");
    }

    /// <summary>The aid row, its label, its switch, and the vibration row above and the language title below, on screen.</summary>
    private static (UiRect Row, UiRect Label, UiRect Button, UiRect Above, UiRect Below) Layout(string language)
    {
        using var twin = new HeadlessHost(new HostOptions { Seed = 1, ScreenSize = new Vector2(Width, Height) });
        twin.Scene.Preferences.SetString(PrefKeys.CUR_LANGUAGE_TYPE, language);
        PrefValues.WriteBool(twin.Scene.Preferences, PrefKeys.IS_COLOR_BLIND_AID, true);
        GameScene.Build(twin.Scene, new GameSceneOptions { Analytics = false });
        twin.Step(69);
        twin.TapUi(SettingButton);
        twin.Step(350);
        return (twin.GetScreenRect(Contain + "/ColorAid"), twin.GetScreenRect(Contain + "/ColorAid/Text"),
            twin.GetScreenRect(Contain + "/ColorAid/colorAidButton"), twin.GetScreenRect(Contain + "/Vibrate"),
            twin.GetScreenRect(Contain + "/languageText"));
    }

    private static int CountIn(UiRect r, Func<int, int, bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)MathF.Ceiling(r.Y)); y < Math.Min(Height, (int)MathF.Floor(r.YMax)); y++)
            for (int x = Math.Max(0, (int)MathF.Ceiling(r.X)); x < Math.Min(Width, (int)MathF.Floor(r.XMax)); x++)
                if (match(x, y)) n++;
        return n;
    }
}
