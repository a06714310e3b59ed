using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>
/// Every text a screen draws reads at least 4.5:1 against the 3D scene behind it, through whatever plates,
/// bands and dims lie between: the scene may show any board, sky, water or runner colour there, and lit
/// highlights and shadows reach white and black. The menu, the HUD and every panel are built by the game from
/// their templates, headless. A panel is measured over the bare scene, without the menu's plates below it.
/// Titles of at least <see cref="LargeTextSize"/> reference pixels (some 25 pt even in a 360×640 window) need
/// the 3:1 that WCAG asks of large text.
/// </summary>
public class ScreenLabelContrastTests
{
    public const float LargeTextSize = 100f;
    public const double LargeTextRatio = 3.0;

    private static readonly string ContentRoot = ContentPaths.FindContentRoot() ?? throw new DirectoryNotFoundException("content folder");

    /// <summary>White and black, then every colour and glow of the scene's materials, skies and waters.</summary>
    private static readonly (string Name, Color Colour)[] SceneColours = LoadSceneColours();

    private static (string, Color)[] LoadSceneColours()
    {
        var colours = new List<(string, Color)> { ("white", Color.White), ("black", Color.Black) };
        foreach (var folder in new[] { "Materials", "Skybox", "WaterMaterial" })
        {
            var files = Directory.GetFiles(Path.Combine(ContentRoot, folder), "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file));
                foreach (var field in new[] { "color", "emission" })
                    if (doc.RootElement.TryGetProperty(field, out var value))
                        colours.Add(($"{folder}/{Path.GetFileNameWithoutExtension(file)} {field}", Color.FromHex(value.GetString()!)));
            }
        }
        return colours.ToArray();
    }

    public static TheoryData<string> Screens()
    {
        var data = new TheoryData<string> { "menu", "HUD" };
        foreach (var type in Enum.GetValues<UIType>())
            if (UIClass.GetTemplatePath(type) != null) data.Add(type.ToString());
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_reads_against_the_scene_behind_it(string screen)
    {
        using var game = GameKit.Start(startRun: false);
        game.Host.Step(30);
        GameObject root;
        if (screen is "menu" or "HUD")
        {
            if (screen == "HUD") MainUi.Instance!.StartRun();
            game.Host.Step(60);
            root = GameContext.Scene.FindIncludingInactive("UIRoot/MainUi")!;
        }
        else
        {
            var entry = UIManager.Instance!.CreateUI(Enum.Parse<UIType>(screen));
            Assert.NotNull(entry?.obj);
            game.Host.Step(90);
            root = entry!.obj!;
        }

        // Texts that pop in or pulse are measured at full size.
        var all = new List<Transform>();
        Collect(root.Transform, all);
        foreach (var t in all) t.LocalScale = Vector3.One;
        GameContext.Scene.Ui.UpdateLayout();

        var drawn = new List<Graphic>();
        foreach (var t in all)
            for (int i = 0; i < t.GameObject.ComponentCount; i++)
                if (t.GameObject.GetComponentAt(i) is Graphic g && g.Enabled) drawn.Add(g);

        var problems = new List<string>();
        int labels = 0;
        for (int i = 0; i < drawn.Count; i++)
        {
            if (drawn[i] is not Label label || string.IsNullOrEmpty(label.Text)) continue;
            labels++;
            var centre = label.GameObject.GetComponent<RectTransform>()!.GetWorldRect().Center;
            var layers = new List<Color>();
            for (int j = 0; j < i; j++)
                if (drawn[j] is Image image && ScreenContrastTests.ColourAt(image, centre) is { } c) layers.Add(c);
            // A text that fades in is measured as it reads once it has.
            var text = label.DrawColor.WithAlpha(1f);
            double minimum = label.FontSize >= LargeTextSize ? LargeTextRatio : ScreenContrastTests.MinimumRatio;
            double worst = double.MaxValue;
            string worstName = "";
            foreach (var (name, scene) in SceneColours)
            {
                var bg = scene;
                foreach (var layer in layers) bg = ScreenContrastTests.Over(layer, bg);
                double ratio = ScreenContrastTests.Ratio(text, bg);
                if (ratio < worst) (worst, worstName) = (ratio, name);
            }
            if (worst < minimum)
                problems.Add($"'{label.Transform.GetPath()}' (\"{label.Text.Replace('\n', ' ')}\", {label.Color.ToHex()}) over {worstName}: "
                    + worst.ToString("0.00", CultureInfo.InvariantCulture) + ":1");
        }
        Assert.True(labels > 0, "no text was drawn");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The objects drawn under <paramref name="t"/>, in draw order; switched-off branches are left out.</summary>
    private static void Collect(Transform t, List<Transform> into)
    {
        if (!t.GameObject.ActiveSelf) return;
        into.Add(t);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }
}
