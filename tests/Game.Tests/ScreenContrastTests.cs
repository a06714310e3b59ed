using System.Globalization;
using System.Numerics;
using Huedasher.Desktop.Tests;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>
/// Every caption on every button of every panel reads at least 4.5:1 (the WCAG ratio for normal text) against
/// what it sits on: the button's own colour, its picture where it has one, and whatever the button draws
/// between them. Panels are built by the game from their templates, headless; a button is an object the game
/// wires with press scaling.
/// </summary>
public class ScreenContrastTests
{
    public const double MinimumRatio = 4.5;

    private static readonly string ContentRoot = ContentPaths.FindContentRoot() ?? throw new DirectoryNotFoundException("content folder");
    private static readonly Dictionary<string, PngImage> Textures = new();

    /// <summary>Every panel kind with a template, a few of them also in their other states.</summary>
    public static TheoryData<string> Screens()
    {
        var data = new TheoryData<string>();
        foreach (var type in Enum.GetValues<UIType>())
            if (UIClass.GetTemplatePath(type) != null) data.Add(type.ToString());
        data.Add("UI_SETTING with sound and vibration off");
        data.Add("UI_SETTING with the colour-blind aid on");
        data.Add("UI_SHOP with every skin owned and the free diamonds resting");
        data.Add("UI_COMPLETE on a bonus level");
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_button_caption_reads_against_its_button(string screen)
    {
        using var game = GameKit.Start(startRun: false);
        var type = Enum.Parse<UIType>(screen.Split(' ')[0]);
        if (screen.Contains("sound and vibration off"))
        {
            UserDataManager.Instance.IsCloseVoice = true;
            UserDataManager.Instance.IsCloseShake = true;
        }
        if (screen.Contains("colour-blind aid on")) UserDataManager.Instance.IsColorBlindAid = true;
        if (screen.Contains("every skin owned"))
            foreach (var skin in SkinDataManager.Instance!.GetSinDataList()) SkinDataManager.Instance.SetSkinUnlockSta(skin.id, true);
        if (screen.Contains("bonus level")) game.Level.levelType = LevelType.reward;
        game.Host.Step(30);
        var entry = UIManager.Instance!.CreateUI(type);
        Assert.NotNull(entry?.obj);
        game.Host.Step(90);
        if (screen.Contains("free diamonds resting"))
        {
            AdsManager.Instance!.ShowVedioAd();
            game.Host.Step(120);
        }

        var problems = new List<string>();
        // The menu and HUD are always there, under the panel.
        Check(GameContext.Scene.FindIncludingInactive("UIRoot/MainUi")!, problems);
        Check(entry!.obj!, problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData("#FFFFFF", "#000000", 21.0)]
    [InlineData("#FFFFFF", "#FFFFFF", 1.0)]
    [InlineData("#FFFFFF", "#FFC928", 1.51)]
    [InlineData("#22233A", "#FFC928", 9.96)]
    [InlineData("#777777", "#FFFFFF", 4.48)]
    public void The_ratio_is_the_WCAG_one(string text, string background, double expected) =>
        Assert.Equal(expected, Ratio(Color.FromHex(text), Color.FromHex(background)), 1);

    private static void Check(GameObject root, List<string> problems)
    {
        var buttons = new List<ScaleUiButton>();
        root.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var button in buttons) CheckButton(button.GameObject, problems);
    }

    private static void CheckButton(GameObject button, List<string> problems)
    {
        // Buttons rest at scale 0 until they pop in (and some never do on this kind of level): measure them full size.
        for (var t = button.Transform; t != null; t = t.Parent) t.LocalScale = Vector3.One;
        var drawn = new List<Graphic>();
        Collect(button, drawn);
        GameContext.Scene.Ui.UpdateLayout();
        for (int i = 0; i < drawn.Count; i++)
        {
            if (drawn[i] is not Label label || string.IsNullOrEmpty(label.Text)) continue;
            var centre = label.GameObject.GetComponent<RectTransform>()!.GetWorldRect().Center;
            var layers = new List<Color>();
            for (int j = 0; j < i; j++)
                if (drawn[j] is Image image && ColourAt(image, centre) is { } c) layers.Add(c);
            double ratio = double.MaxValue;
            string background = "";
            // A see-through bottom shows the world behind it: the caption must read over dark and light alike.
            foreach (var under in new[] { Color.Black, Color.White })
            {
                var bg = under;
                foreach (var layer in layers) bg = Over(layer, bg);
                double r = Ratio(Over(label.DrawColor, bg), bg);
                if (r < ratio) (ratio, background) = (r, bg.WithAlpha(1f).ToHex());
            }
            if (ratio < MinimumRatio)
                problems.Add($"'{label.Transform.GetPath()}' (\"{label.Text.Replace('\n', ' ')}\", {label.Color.ToHex()} on {background}): "
                    + ratio.ToString("0.00", CultureInfo.InvariantCulture) + ":1");
        }
    }

    /// <summary>The graphics of a button in draw order, those switched off by their own object left out.</summary>
    private static void Collect(GameObject go, List<Graphic> drawn)
    {
        for (int i = 0; i < go.ComponentCount; i++)
            if (go.GetComponentAt(i) is Graphic g && g.Enabled) drawn.Add(g);
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            var child = go.Transform.GetChild(i).GameObject;
            if (child.ActiveSelf) Collect(child, drawn);
        }
    }

    /// <summary>What an image draws at a canvas point: its colour, times its picture's pixel there; null when the point is outside.</summary>
    internal static Color? ColourAt(Image image, Vector2 point)
    {
        var rect = image.GameObject.GetComponent<RectTransform>()!.GetWorldRect();
        if (!rect.Contains(point)) return null;
        var colour = image.DrawColor;
        if (image.Sprite is not { } sprite) return colour;
        if (image.PreserveAspect && sprite.Width > 0 && sprite.Height > 0)
        {
            float w = rect.Width, h = rect.Height, aspect = sprite.Width / sprite.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            rect = new UiRect(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
            if (!rect.Contains(point)) return null;
        }
        var texture = Texture(sprite.Texture);
        float u = (point.X - rect.X) / rect.Width, v = 1f - (point.Y - rect.Y) / rect.Height;
        int x = Math.Clamp((int)(sprite.Rect.X + u * sprite.Width), 0, texture.Width - 1);
        int y = Math.Clamp((int)(sprite.Rect.Y + v * sprite.Height), 0, texture.Height - 1);
        var p = texture[x, y];
        return colour * Color.FromBytes(p.R, p.G, p.B, p.A);
    }

    private static PngImage Texture(string resource)
    {
        lock (Textures)
        {
            if (!Textures.TryGetValue(resource, out var image))
                Textures[resource] = image = PngImage.Load(Path.Combine(ContentRoot, resource + ".png"));
            return image;
        }
    }

    internal static Color Over(Color top, Color under) => new(
        top.R * top.A + under.R * (1f - top.A),
        top.G * top.A + under.G * (1f - top.A),
        top.B * top.A + under.B * (1f - top.A));

    public static double Ratio(Color a, Color b) => Contrast.Ratio(a, b);
}
