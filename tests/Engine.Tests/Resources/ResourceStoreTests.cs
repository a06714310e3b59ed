/*
 * Exercises ResourceStore, which turns slash-separated paths without extensions into templates,
 * materials, clips, data objects, atlases and texture files, and finishes with HeadlessHost
 * building objects from the same content. A test writes its files into a TempContent folder first,
 * then takes a store from it and loads. Failures are expected as a null result plus an error in
 * the store's log that names the path or file, so most tests check both. LoadWith lets the shared
 * failure tests run the same checks on six kinds of loader.
 */
using System.Numerics;

namespace Huedasher.Engine.Tests;

public class ResourceStoreTests
{
    /// <summary>
    /// Target type for Load: it mixes public fields with a property and holds an enum, a colour, a
    /// vector and a list, so one JSON file covers the different conversions.
    /// </summary>
    public sealed class SkinData
    {
        public string Name = "";
        public int Price;
        public ProbeMood Mood;
        public Color Tint = Color.White;
        public Vector3 Offset;
        public List<int> Unlocks { get; set; } = new();
    }

    private const string BoardTemplate = """{ "name": "Board", "components": [ { "type": "MeshRenderer", "Mesh": "Plane" } ] }""";

    [Fact]
    public void Templates_load_by_path_and_by_folder_in_ordinal_order()
    {
        using var content = new TempContent();
        content.Write("module/b.json", """{ "name": "b" }""");
        content.Write("module/a.json", """{ "name": "a" }""");
        // b.json and B.json must stay two files, so the test needs a case-sensitive file system;
        // elsewhere this write would replace the first.
        content.Write("module/B.json", """{ "name": "B" }""");
        content.Write("module/notes.txt", "not a template");
        content.Write("module/deeper/c.json", """{ "name": "c" }""");
        var store = content.Store();

        // Ordinal order compares character codes, so "B" (66) comes before "a" (97). List keeps
        // notes.txt and leaves out the subfolder, while LoadAllTemplates passes over the text file
        // without logging an error.
        Assert.Equal(["module/B", "module/a", "module/b", "module/notes"], store.List("module"));
        Assert.Equal(["B", "a", "b"], store.LoadAllTemplates("module").Select(t => t.Name));
        Assert.Equal("c", store.LoadTemplate("module/deeper/c")!.Name);
        Assert.True(store.Exists("module/a", ".json"));
        Assert.False(store.Exists("module/a", ".png"));
        Assert.Empty(store.Log.Entries);
    }

    [Fact]
    public void Each_instantiation_of_a_path_builds_a_new_tree()
    {
        using var content = new TempContent();
        content.Write("Prefabs/Board.json", BoardTemplate);
        var store = content.Store();
        var scene = content.Scene(store);

        var a = scene.Instantiate("Prefabs/Board")!;
        var b = scene.Instantiate("Prefabs/Board", a.Transform)!;

        Assert.NotSame(a, b);
        Assert.NotSame(a.GetComponent<MeshRenderer>(), b.GetComponent<MeshRenderer>());
        Assert.Equal(PrimitiveMesh.Plane, b.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Same(a.Transform, b.Transform.Parent);
    }

    public static TheoryData<string> Loaders => new() { "template", "material", "clip", "data", "atlas", "texture" };

    /// <summary>
    /// Names not listed fall through to the texture loader, so a new loader needs its own arm here
    /// as well as an entry in the lists of names the tests use.
    /// </summary>
    private static object? LoadWith(ResourceStore store, string loader, string path) => loader switch
    {
        "template" => store.LoadTemplate(path),
        "material" => store.LoadMaterial(path),
        "clip" => store.LoadClip(path),
        "data" => store.Load<SkinData>(path),
        "atlas" => store.LoadAtlas(path),
        _ => store.GetTextureFile(path),
    };

    [Theory]
    [MemberData(nameof(Loaders))]
    public void Missing_resource_logs_its_path_and_gives_null(string loader)
    {
        using var content = new TempContent();
        var store = content.Store();

        Assert.Null(LoadWith(store, loader, "Nowhere/missing_thing"));
        Assert.True(store.Log.Contains(LogLevel.Error, "Nowhere/missing_thing"));
    }

    /// <summary>
    /// Crosses six loaders with four kinds of bad file, giving 24 rows.
    /// </summary>
    public static TheoryData<string, string, string> NotRegularContent()
    {
        var rows = new TheoryData<string, string, string>();
        foreach (var loader in new[] { "template", "material", "clip", "data", "atlas", "texture" })
        {
            // The extension has to be the one the loader looks for, or the file would be reported
            // as missing instead of refused for its kind.
            var file = "Things/odd" + (loader switch { "clip" => ".wav", "texture" => ".png", _ => ".json" });
            rows.Add(loader, "fifo", file + ": not a regular file (a named pipe)");
            rows.Add(loader, "zero", file + ": not a regular file (a character device)");
            rows.Add(loader, "directory", file + ": not a regular file (a directory)");
            // The text after this prefix is left open, which is why the test compares with
            // StartsWith.
            rows.Add(loader, "big", file + ": larger than the 64 MiB a file may have");
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(NotRegularContent))]
    public void Content_that_is_no_regular_file_or_too_large_is_refused_in_one_line_naming_it(string loader, string kind, string message)
    {
        using var content = new TempContent();
        var ext = loader switch { "clip" => ".wav", "texture" => ".png", _ => ".json" };
        content.Place("Things/odd" + ext, kind);
        var store = content.Store();

        Assert.Null(content.WithoutHanging(() => LoadWith(store, loader, "Things/odd")));

        var error = Assert.Single(store.Log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith(message, error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("../secrets")]
    [InlineData("Levels/../../x")]
    [InlineData("Levels\\Level1")]
    [InlineData("Levels//Level1")]
    [InlineData("Levels/")]
    [InlineData("./Levels/Level1")]
    [InlineData("")]
    public void Unsafe_paths_are_rejected_and_logged(string path)
    {
        using var content = new TempContent();
        content.Write("secrets.json", """{ "name": "secret" }""");
        // This file exists so that a null has to come from the path check: "Levels//Level1" and
        // "./Levels/Level1" would reach it if handed to the file system as they are.
        content.Write("Levels/Level1.json", """{ "name": "L1" }""");
        var store = content.Store();

        foreach (var loader in new[] { "template", "material", "clip", "data", "atlas", "texture" })
            Assert.Null(LoadWith(store, loader, path));
        Assert.All(store.Log.Entries, e => Assert.Contains("Rejected resource path", e.Message));
        // One entry for each of the six loaders: a rejected path is logged once and not reported
        // again as missing.
        Assert.Equal(6, store.Log.Entries.Count);
    }

    [Fact]
    public void Data_assets_are_shared_and_read_leniently()
    {
        using var content = new TempContent();
        // Leniency covers the comment, the trailing commas and names whose case differs from the
        // members, such as "PRICE" for Price.
        content.Write("ScriptObjects/Skin.json", """
            {
              // hand-edited
              "name": "Fox", "PRICE": 300, "mood": "Eager", "tint": "#FF000080",
              "offset": [1, 2, 3], "unlocks": [1, 2,],
            }
            """);
        var store = content.Store();

        var skin = store.Load<SkinData>("ScriptObjects/Skin")!;
        // Both loads give one shared instance, so a change made through one reference shows in the
        // other.
        Assert.Same(skin, store.Load<SkinData>("ScriptObjects/Skin"));
        Assert.Equal(("Fox", 300, ProbeMood.Eager, new Vector3(1, 2, 3)), (skin.Name, skin.Price, skin.Mood, skin.Offset));
        // Alpha comes last in the hex form: 80 is 128.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), skin.Tint);
        Assert.Equal([1, 2], skin.Unlocks);
    }

    [Theory]
    [InlineData("""{ "price": "lots" }""", "$.price")]
    [InlineData("""{ "name": "Fox", """, "LineNumber")]
    [InlineData("""{ "tint": "red" }""", "$.tint")]
    [InlineData("null", "holds null")]
    [InlineData("""{ "name": "Fox\ud800" }""", "SkinData: an unpaired UTF-16 surrogate escape in a text at line 1")]
    [InlineData("{\n  \"\\udc00\": 1\n}", "SkinData: an unpaired UTF-16 surrogate escape in a name at line 2")]
    [InlineData("""{ "name": "\ud800\u0041" }""", "SkinData: an unpaired UTF-16 surrogate escape in a text at line 1")]
    public void Bad_data_asset_error_names_the_file_and_the_place(string json, string where)
    {
        using var content = new TempContent();
        content.Write("ScriptObjects/Skin.json", json);
        var store = content.Store();

        Assert.Null(store.Load<SkinData>("ScriptObjects/Skin"));
        var error = Assert.Single(store.Log.Entries);
        Assert.Contains("ScriptObjects/Skin.json", error.Message);
        Assert.Contains(where, error.Message);
    }

    [Fact]
    public void Materials_are_cached_and_named_after_their_file()
    {
        using var content = new TempContent();
        content.Write("Materials/board_y.json",
            """{ "color": "#FFCC00", "emission": "#102030", "texture": "Textures/stripes", "transparent": true, "glossiness": 0.75 }""");
        content.Write("Materials/plain.json", "{}");
        var store = content.Store();

        var m = store.LoadMaterial("Materials/board_y")!;
        Assert.Same(m, store.LoadMaterial("Materials/board_y"));
        Assert.Equal(("board_y", "#FFCC00", "#102030", "Textures/stripes", true, false, 0.75f),
            (m.Name, m.Color.ToHex(), m.Emission.ToHex(), m.Texture, m.Transparent, m.Unlit, m.Glossiness));
        var plain = store.LoadMaterial("Materials/plain")!;
        // An empty object is a valid material, and these are the defaults its missing fields take.
        Assert.Equal((Color.White, Color.Black, 0.3f), (plain.Color, plain.Emission, plain.Glossiness));
    }

    /// <summary>
    /// Without an edgeColor the edge is fully transparent black, and ToHex then writes the alpha
    /// digits that it leaves out for opaque colours. A width of -2 becomes 0.
    /// </summary>
    [Theory]
    [InlineData("\"edgeColor\": \"#FF2B3B\", \"edgeWidth\": 0.16", "#FF2B3B", 0.16f)]
    [InlineData("\"edgeColor\": \"#FF2B3B\", \"edgeWidth\": -2", "#FF2B3B", 0f)]
    [InlineData("\"edgeWidth\": 0.5", "#00000000", 0.5f)]
    [InlineData("\"radialFade\": true, \"additive\": true", "#00000000", 0f)]
    public void Materials_read_their_edge_glow_and_blending_and_a_negative_width_draws_none(string fields, string edge, float width)
    {
        using var content = new TempContent();
        content.Write("Materials/m.json", "{ " + fields + " }");
        var m = content.Store().LoadMaterial("Materials/m")!;
        Assert.Equal((edge, width), (m.EdgeColor.ToHex(), m.EdgeWidth));
        // The expected flags are read from the row's own text, so rows that do not mention them
        // check that they default to false.
        Assert.Equal(fields.Contains("radialFade"), m.RadialFade);
        Assert.Equal(fields.Contains("additive"), m.Additive);
    }

    /// <summary>
    /// Length is frames divided by rate, whatever the channels and bits: 11025 / 22050 = 0.5 s. The
    /// rows with an extra chunk check that the reader gets past chunks it does not need.
    /// </summary>
    [Theory]
    [InlineData(44100, 1, 16, 44100, false, 1f)]
    [InlineData(22050, 2, 16, 11025, false, 0.5f)]
    [InlineData(8000, 1, 8, 2000, true, 0.25f)]
    [InlineData(48000, 2, 8, 12000, true, 0.25f)]
    public void Clip_length_comes_from_the_wav_header(int rate, int channels, int bits, int frames, bool extraChunk, float seconds)
    {
        using var content = new TempContent();
        content.Write("Voices/changeColor.wav", TempContent.Wav(rate, channels, bits, frames, extraChunk));
        var store = content.Store();

        var clip = store.LoadClip("Voices/changeColor")!;
        Assert.Equal(seconds, clip.Length, 5);
        Assert.Equal(("changeColor", "Voices/changeColor", content.PathOf("Voices/changeColor.wav")), (clip.Name, clip.Path, clip.FilePath));
        // Unlike materials and data assets, clips are new objects on each load.
        Assert.NotSame(clip, store.LoadClip("Voices/changeColor"));
    }

    /// <summary>
    /// In turn: too short for a header, a RIFF file of another type, and a WAVE file whose data
    /// chunk has no format chunk before it.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("RIFF\0\0\0\0AVI LIST")]
    [InlineData("RIFF\0\0\0\0WAVEdata\u0004\0\0\0\0\0\0\0")]
    public void Bad_wav_header_is_logged_and_gives_null(string bytes)
    {
        using var content = new TempContent();
        // The cast maps one character to one byte, which holds because the characters in the rows
        // are below 256.
        content.Write("Voices/broken.wav", bytes.Select(c => (byte)c).ToArray());
        var store = content.Store();

        Assert.Null(store.LoadClip("Voices/broken"));
        Assert.Contains("Voices/broken.wav", Assert.Single(store.Log.Entries).Message);
    }

    [Fact]
    public void Atlas_gives_sprites_by_name_and_needs_its_png()
    {
        using var content = new TempContent();
        content.Write("Atlases/ui.json", """{ "texture": "Atlases/ui", "sprites": { "diamond": [0, 16, 32, 8] } }""");
        // Only the start of a PNG signature, which suffices because the store hands back the
        // file's path and does not need a decodable image.
        content.Write("Atlases/ui.png", [0x89, 0x50, 0x4E, 0x47]);
        content.Write("Atlases/lost.json", """{ "sprites": {} }""");
        var store = content.Store();

        var atlas = store.LoadAtlas("Atlases/ui")!;
        Assert.Same(atlas, store.LoadAtlas("Atlases/ui"));
        // The four numbers go into the vector in file order, and sprites compare by value, so a
        // freshly built one can be the expected result.
        Assert.Equal(new Sprite("Atlases/ui", new Vector4(0, 16, 32, 8), "diamond"), atlas.GetSprite("diamond"));
        Assert.Null(atlas.GetSprite("circle"));
        Assert.Equal(content.PathOf("Atlases/ui.png"), store.GetTextureFile("Atlases/ui"));

        Assert.Null(store.LoadAtlas("Atlases/lost"));
        Assert.True(store.Log.Contains(LogLevel.Error, "Atlases/lost"));
    }

    [Fact]
    public void Headless_host_builds_templates_by_path_and_from_any_file()
    {
        using var content = new TempContent();
        content.Write("Prefabs/Board.json", BoardTemplate);
        // Write returns the file's full path, which is what InstantiateFile takes, in contrast to
        // the extensionless resource path given to Instantiate.
        var fixture = content.Write("elsewhere/fixture.json", """{ "name": "Fixture", "children": [ { "name": "Kid" } ] }""");
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root, RethrowExceptions = true });

        var board = host.Instantiate("Prefabs/Board")!;
        var fromFile = host.InstantiateFile(fixture, board.Transform)!;

        Assert.Equal("Board/Fixture/Kid", host.Find("Board/Fixture/Kid")!.Transform.GetPath());
        Assert.Same(board.Transform, fromFile.Transform.Parent);
        // A missing file gives null and a log entry even with RethrowExceptions on, so it is not
        // treated as an exception.
        Assert.Null(host.InstantiateFile(content.PathOf("nope.json")));
        Assert.True(host.Log.Contains(LogLevel.Error, "nope.json"));
    }
}
