using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Desktop;

/// <summary>
/// The engine demo shown until the game exists: a floating track of yellow and pink boards along +Z under a
/// sky gradient, a red marker on the +X side and a blue one on the -X side (they prove the display mirror),
/// and a white ball running along the boards and back.
/// </summary>
public static class DemoScene
{
    public const int BoardCount = 12;
    public const float BoardLength = 4f;
    public static readonly Color Yellow = Color.FromHex("#FFD23F");
    public static readonly Color Pink = Color.FromHex("#FF4F9A");
    public static readonly Color Red = Color.FromHex("#E01010");
    public static readonly Color Blue = Color.FromHex("#1030E0");

    /// <summary>Every text the demo can show, so the font set loads their glyphs.</summary>
    public const string Texts = Title + Subtitle + ButtonText + "Taps: 0123456789";
    public const string Title = "Huedasher 3D";
    public const string ButtonText = "Tap me";

    /// <summary>A CJK line proves the font set loads and draws glyphs beyond Latin.</summary>
    public const string Subtitle = "色彩跑酷 · Colour runner";

    public static void Build(Scene scene)
    {
        scene.Render.Settings.Skybox = new Material
        {
            Name = "demo_sky",
            Color = Color.FromHex("#8CCBFF"),
            Emission = Color.FromHex("#FFE4EE"),
            Unlit = true,
        };

        var cam = scene.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, 5f, -7f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 8f));
        cam.AddComponent<Camera>().FieldOfView = 60f;

        var track = scene.CreateObject("Track");
        var yellow = new Material { Name = "board_y", Color = Yellow, Glossiness = 0.2f };
        var pink = new Material { Name = "board_p", Color = Pink, Glossiness = 0.2f };
        for (int i = 0; i < BoardCount; i++)
        {
            // Boards float with a small gap, so the track reads as separate tiles.
            var board = Box(scene, "Board" + i, track.Transform, new Vector3(0f, -0.15f, i * BoardLength + BoardLength * 0.5f),
                new Vector3(3f, 0.3f, BoardLength - 0.2f), i % 2 == 0 ? yellow : pink);
            board.Tag = "Board";
        }

        Box(scene, "MarkerRight", null, new Vector3(2.6f, 0.4f, 6f), new Vector3(0.8f, 0.8f, 0.8f), new Material { Name = "marker_r", Color = Red });
        Box(scene, "MarkerLeft", null, new Vector3(-2.6f, 0.4f, 6f), new Vector3(0.8f, 0.8f, 0.8f), new Material { Name = "marker_b", Color = Blue });

        var runner = scene.CreateObject("Runner");
        runner.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        var body = runner.AddComponent<MeshRenderer>();
        body.Mesh = PrimitiveMesh.Sphere;
        body.Material = new Material { Name = "runner", Color = Color.White, Glossiness = 0.7f };
        var run = runner.AddComponent<DemoRunner>();
        run.From = new Vector3(0f, 0.4f, 1f);
        run.To = new Vector3(0f, 0.4f, BoardCount * BoardLength - 1f);

        BuildUi(scene);
    }

    /// <summary>A title label and a button that counts its clicks, laid out in the 1080×1920 reference.</summary>
    private static void BuildUi(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();

        var title = UiObject(scene, "Title", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(1000f, 160f));
        var titleLabel = title.AddComponent<Label>();
        titleLabel.Text = Title;
        titleLabel.FontSize = 112f;
        titleLabel.Color = Color.White;

        var subtitle = UiObject(scene, "Subtitle", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(1000f, 90f));
        var subtitleLabel = subtitle.AddComponent<Label>();
        subtitleLabel.Text = Subtitle;
        subtitleLabel.FontSize = 56f;
        subtitleLabel.Color = Color.FromHex("#5A2D82");

        var button = UiObject(scene, "Button", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 220f), new Vector2(520f, 150f));
        button.AddComponent<Image>().Color = Color.FromHex("#5A2D82");
        var click = button.AddComponent<Button>();
        var caption = UiObject(scene, "Label", button.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500f, 140f));
        var captionLabel = caption.AddComponent<Label>();
        captionLabel.Text = ButtonText;
        captionLabel.FontSize = 64f;
        captionLabel.Color = Color.White;
        int taps = 0;
        click.OnClick += () => captionLabel.Text = "Taps: " + (++taps).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static GameObject UiObject(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = scene.CreateObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return go;
    }

    private static GameObject Box(Scene scene, string name, Transform? parent, Vector3 position, Vector3 size, Material material)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMesh.Box;
        r.Material = material;
        return go;
    }
}
