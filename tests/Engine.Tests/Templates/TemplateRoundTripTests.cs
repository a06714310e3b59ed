/*
 * Takes object trees through TemplateWriter, TemplateReader and Scene.Instantiate and checks that
 * text, values and structure survive. BuildLevel supplies a tree with awkward values, and NewScene
 * registers the probe components, which the reader needs in order to resolve their type names.
 * Further tests pin the JSON layout, the order of Awake calls, the independence of instances, file
 * writing and name clashes in the registry. All of them rely on the layer that the static
 * constructor registers.
 */
using System.Numerics;

namespace Huedasher.Engine.Tests;

public class TemplateRoundTripTests
{
    /// <summary>
    /// The verbose JSON below writes this layer as the bare number 29, so the two must change
    /// together.
    /// </summary>
    private const int TestLayer = 29;

    /// <summary>
    /// Runs once, before the first test of the class. The layer table is static, and the expected
    /// JSON contains the layer's name, which the writer can only print once it is registered.
    /// </summary>
    static TemplateRoundTripTests() => Layers.Register(TestLayer, "TemplateTestLayer");

    private static Scene NewScene()
    {
        var scene = TestScenes.NewScene();
        scene.Resources.Components.Register(typeof(EveryTypeProbe));
        scene.Resources.Components.Register(typeof(AwakeProbe));
        return scene;
    }

    /// <summary>
    /// Builds Level with the children Board (4) and Cam, and Hidden below the board. The values are
    /// picked to expose loss: a negative count, fractions with no exact binary form, a label with
    /// quotes, angle brackets and a non-ASCII letter, an inactive object and a disabled component.
    /// </summary>
    private static GameObject BuildLevel(Scene scene)
    {
        var root = scene.CreateObject("Level");
        var board = scene.CreateObject("Board (4)", root.Transform);
        board.Tag = "Board";
        board.Layer = TestLayer;
        board.Transform.LocalPosition = new Vector3(1.5f, -0.25f, 40.125f);
        board.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        board.Transform.LocalScale = new Vector3(1f, 0.2f, 4f);
        var p = board.AddComponent<EveryTypeProbe>();
        p.Flag = true;
        p.Count = -7;
        // 2^40 is 1,099,511,627,776, which does not fit an int, so a reader that narrows the
        // number would be caught.
        p.Big = 1L << 40;
        p.Ratio = 0.1f;
        p.Precise = 1.0 / 3.0;
        p.Label = "Brücke \"7\" <ok>";
        p.Mood = ProbeMood.Wild;
        p.Channels = ProbeFlags.Red | ProbeFlags.Blue;
        p.Offset2 = new Vector2(3f, 4f);
        p.Offset = new Vector3(1e-7f, 123456.78f, -2f);
        p.Rect = new Vector4(0f, 8f, 64f, 32f);
        p.Turn = MathUtil.Euler(10f, 20f, 30f);
        p.Tint = Color.FromBytes(255, 0, 128, 64);
        p.Steps = [3, 1, 2];
        p.Weights = [0.5f, 0.25f];
        p.Names = ["a", "b"];
        p.Points = [new Vector3(1, 2, 3)];
        p.Palette = [Color.FromBytes(1, 2, 3)];
        p.Speed = 9.5f;
        // Set to non-zero values so that finding 0 in the copy proves these two members were not
        // carried.
        p.Ignored = 11;
        p.Transient = 12;

        var hidden = scene.CreateObject("Hidden", board.Transform);
        hidden.SetActive(false);
        var renderer = hidden.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cylinder;
        renderer.MaterialPath = "Materials/board_y";
        var cam = scene.CreateObject("Cam", root.Transform).AddComponent<Camera>();
        cam.Enabled = false;
        cam.FieldOfView = 45f;
        return root;
    }

    [Fact]
    public void Write_parse_instantiate_write_gives_identical_text_and_values()
    {
        var scene = NewScene();
        var original = BuildLevel(scene);
        var first = TemplateWriter.ToJson(original);

        var template = TemplateReader.Parse(first, "Level.json", scene.Resources.Components, scene.Log);
        Assert.NotNull(template);
        var copy = scene.Instantiate(template!);
        Assert.NotNull(copy);
        // Equal text covers whatever the writer emits, but a member it left out would be missing
        // from both texts. The checks on single values below close that gap.
        Assert.Equal(first, TemplateWriter.ToJson(copy!));

        var board = copy!.Transform.Find("Board (4)")!.GameObject;
        Assert.Equal("Board", board.Tag);
        Assert.Equal(TestLayer, board.Layer);
        Assert.Equal(new Vector3(1.5f, -0.25f, 40.125f), board.Transform.LocalPosition);
        // Compared by the angle between the rotations, because the transform stores three numbers
        // instead of a quaternion and the conversion can change the last digits.
        Assert.True(MathUtil.Angle(MathUtil.Euler(0f, 90f, 0f), board.Transform.LocalRotation) < 0.01f);
        var p = board.GetComponent<EveryTypeProbe>()!;
        var src = original.Transform.Find("Board (4)")!.GameObject.GetComponent<EveryTypeProbe>()!;
        // Exact equality, floats and doubles included, so the text must hold enough digits to read
        // back the same number.
        Assert.Equal((src.Flag, src.Count, src.Big, src.Ratio, src.Precise, src.Label, src.Mood, src.Channels),
            (p.Flag, p.Count, p.Big, p.Ratio, p.Precise, p.Label, p.Mood, p.Channels));
        Assert.Equal((src.Offset2, src.Offset, src.Rect, src.Tint, src.Speed), (p.Offset2, p.Offset, p.Rect, p.Tint, p.Speed));
        Assert.True(MathUtil.Angle(src.Turn, p.Turn) < 0.01f);
        Assert.Equal(src.Steps, p.Steps);
        Assert.Equal(src.Weights, p.Weights);
        Assert.Equal(src.Names, p.Names);
        Assert.Equal(src.Points, p.Points);
        Assert.Equal(src.Palette, p.Palette);
        Assert.Equal(0, p.Ignored);
        Assert.Equal(0, p.Transient);

        var hidden = copy.Transform.Find("Board (4)/Hidden")!.GameObject;
        Assert.False(hidden.ActiveSelf);
        Assert.Equal(PrimitiveMesh.Cylinder, hidden.GetComponent<MeshRenderer>()!.Mesh);
        var cam = copy.Transform.Find("Cam")!.GameObject.GetComponent<Camera>()!;
        Assert.False(cam.Enabled);
        Assert.Equal(45f, cam.FieldOfView);
    }

    [Fact]
    public void Members_are_public_settable_supported_and_not_ignored()
    {
        // Sorted by ordinal so that the result does not depend on the order in which members are
        // discovered. The enabled switch is not listed, although the JSON accepts it.
        var names = TemplateMember.For(typeof(EveryTypeProbe)).Select(m => m.Name).Order(StringComparer.Ordinal);
        string[] expected =
        [
            "Big", "Channels", "Count", "Flag", "Label", "Mood", "Names", "Offset", "Offset2", "Palette", "Points",
            "Precise", "Ratio", "Rect", "Speed", "Steps", "Tint", "Turn", "Weights",
        ];
        Assert.Equal(expected, names);
    }

    [Fact]
    public void Defaults_are_left_out_and_the_format_is_plain()
    {
        var scene = NewScene();
        var root = scene.CreateObject("Root");
        root.AddComponent<EveryTypeProbe>();
        var child = scene.CreateObject("Child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 2.5f);
        child.Layer = TestLayer;
        child.AddComponent<EveryTypeProbe>().Mood = ProbeMood.Eager;

        // Root differs from the defaults in nothing but its name, so its tag, layer, active flag
        // and transform are absent. The child's transform lists position alone. The empty line
        // before the closing quotes stands for the newline that ends the writer's text.
        const string expected = """
            {
              "name": "Root",
              "components": [
                {
                  "type": "EveryTypeProbe"
                }
              ],
              "children": [
                {
                  "name": "Child",
                  "layer": "TemplateTestLayer",
                  "transform": {
                    "position": [0, 1, 2.5]
                  },
                  "components": [
                    {
                      "type": "EveryTypeProbe",
                      "Mood": "Eager"
                    }
                  ]
                }
              ]
            }

            """;
        // A raw literal takes its line ends from the source file, so a checkout with CRLF would
        // otherwise fail against the writer's plain \n.
        Assert.Equal(expected.Replace("\r\n", "\n"), TemplateWriter.ToJson(root));
    }

    [Fact]
    public void Defaults_written_out_and_numbers_for_layers_and_enums_are_accepted()
    {
        // Mood 2 is Wild by its number, and "Red, Green" combines the flags 1 and 2 into 3.
        const string verbose = """
            {
              "name": "Root", "tag": "Untagged", "layer": 29, "active": true,
              "transform": { "position": [0, 0, 0], "rotation": [0, 0, 0], "scale": [1, 1, 1] },
              "components": [ { "type": "EveryTypeProbe", "enabled": true, "Mood": 2, "Channels": "Red, Green" } ],
              "children": []
            }
            """;
        var scene = NewScene();
        var template = TemplateReader.Parse(verbose, "Verbose.json", scene.Resources.Components, scene.Log);
        var go = scene.Instantiate(template!)!;
        var probe = go.GetComponent<EveryTypeProbe>()!;
        Assert.Equal(ProbeMood.Wild, probe.Mood);
        Assert.Equal(ProbeFlags.Red | ProbeFlags.Green, probe.Channels);
        // Writing normalises what was read: the number 29 comes back as the layer's name, and the
        // default tag disappears.
        Assert.Contains("\"layer\": \"TemplateTestLayer\"", TemplateWriter.ToJson(go));
        Assert.DoesNotContain("Untagged", TemplateWriter.ToJson(go));
    }

    [Fact]
    public void Awake_runs_in_tree_order_after_the_whole_tree_and_its_values_exist()
    {
        const string json = """
            {
              "name": "Root",
              "components": [ { "type": "AwakeProbe", "Value": 1 } ],
              "children": [
                { "name": "A", "components": [ { "type": "AwakeProbe", "Value": 2 } ],
                  "children": [ { "name": "A1", "components": [ { "type": "AwakeProbe", "Value": 3 } ] } ] },
                { "name": "B", "components": [ { "type": "AwakeProbe", "Value": 4 } ] }
              ]
            }
            """;
        var scene = NewScene();
        var template = TemplateReader.Parse(json, "Awake.json", scene.Resources.Components, scene.Log)!;
        // The list is static and may still hold paths from earlier instantiations.
        AwakeProbe.Order.Clear();
        var root = scene.Instantiate(template)!;

        // Depth first, parent before child: A1 runs before B, its parent's sibling.
        Assert.Equal(["Root", "Root/A", "Root/A/A1", "Root/B"], AwakeProbe.Order);
        var probe = root.GetComponent<AwakeProbe>()!;
        // Root runs first, yet it already sees both children and the value 2 on A, whose own Awake
        // has not run. Values must therefore be set across the tree before the first Awake.
        Assert.Equal((1, 2, 2), (probe.SeenValue, probe.SeenChildren, probe.SeenFirstChildValue));
        Assert.Equal(3, root.Transform.Find("A")!.GameObject.GetComponent<AwakeProbe>()!.SeenFirstChildValue);
    }

    [Fact]
    public void Each_instantiation_is_a_fresh_tree_with_its_own_collections()
    {
        var scene = NewScene();
        var source = scene.CreateObject("Src");
        source.AddComponent<EveryTypeProbe>().Steps = [1, 2];
        var template = Template.Capture(source);

        // The template was captured before this call, so hanging the instance below its own source
        // does not add it to the template.
        var a = scene.Instantiate(template, source.Transform)!;
        var b = scene.Instantiate(template)!;
        Assert.NotSame(a, b);
        Assert.Same(source.Transform, a.Transform.Parent);
        // Changes the array in place, as assigning a new one would not reveal an array shared with
        // the template, the source or b.
        a.GetComponent<EveryTypeProbe>()!.Steps[0] = 99;
        a.GetComponent<EveryTypeProbe>()!.Weights.Add(5f);
        Assert.Equal([1, 2], b.GetComponent<EveryTypeProbe>()!.Steps);
        Assert.Empty(b.GetComponent<EveryTypeProbe>()!.Weights);
        Assert.Equal([1, 2], source.GetComponent<EveryTypeProbe>()!.Steps);
    }

    [Fact]
    public void WriteFile_writes_the_same_bytes_atomically()
    {
        using var dir = new TempContent();
        var scene = NewScene();
        var level = BuildLevel(scene);
        var file = dir.PathOf("Levels/Level9.json");
        // The Levels folder does not exist yet, so the first call has to create it; the second has
        // to replace an existing file.
        TemplateWriter.WriteFile(level, file);
        TemplateWriter.WriteFile(level, file);

        Assert.Equal(TemplateWriter.ToJson(level), File.ReadAllText(file));
        // A single name in the folder shows that no temporary file is left beside the result.
        Assert.Equal(["Level9.json"], Directory.GetFiles(Path.GetDirectoryName(file)!).Select(Path.GetFileName));
    }

    [Fact]
    public void Registry_refuses_two_classes_with_one_name_and_names_both()
    {
        var registry = new ComponentRegistry();
        registry.Register(typeof(ClashA.Twin));
        // Registering the same class again is accepted; a different class with the same simple
        // name is what throws.
        registry.Register(typeof(ClashA.Twin));
        var ex = Assert.Throws<InvalidOperationException>(() => registry.Register(typeof(ClashB.Twin)));
        Assert.Contains(typeof(ClashA.Twin).FullName!, ex.Message);
        Assert.Contains(typeof(ClashB.Twin).FullName!, ex.Message);
        // MeshRenderer was not registered here, so a new registry must already know it.
        Assert.True(registry.TryResolve("MeshRenderer", out var engineType));
        Assert.Equal(typeof(MeshRenderer), engineType);
    }
}
