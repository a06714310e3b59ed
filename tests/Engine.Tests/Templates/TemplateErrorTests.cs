/*
 * Checks how faulty template JSON is reported: the result is null, an error names the file and the
 * place in it, and no object stays in the scene. The first two tests write Levels/Bad.json to a
 * temporary folder, build a store over it and register the probe component before loading, since
 * an unregistered type would itself become the error. The last test parses from a string instead
 * and meets its failure in a property setter that throws.
 */
namespace Huedasher.Engine.Tests;

public class TemplateErrorTests
{
    /// <summary>
    /// A valid node put ahead of the faulty one, so the expected path reads children[1] and proves
    /// that the reported index is that of the failing child.
    /// </summary>
    private const string Good = """{ "name": "One", "components": [ { "type": "EveryTypeProbe", "Offset": [1, 2, 3] } ] }""";

    public static TheoryData<string, string> BadTemplates => new()
    {
        { """{ "name": "Lvl", "children": [ """, "Levels/Bad.json: malformed JSON at line 1" },
        { """[ 1, 2 ]""", "Levels/Bad.json: expected an object node" },
        { $$"""{ "name": "Lvl", "children": [ {{Good}}, { "transform": {} } ] }""", "Levels/Bad.json: children[1]: node has no \"name\"" },
        {
            $$"""{ "name": "Lvl", "children": [ {{Good}}, { "name": "Two", "components": [ { "type": "NoSuchThing" } ] } ] }""",
            "Levels/Bad.json: children[1] 'Two' > components[0]: unknown component type 'NoSuchThing'"
        },
        {
            """{ "name": "Lvl", "children": [ { "name": "Board (4)", "components": [ { "type": "EveryTypeProbe", "Offset": "up" } ] } ] }""",
            "Levels/Bad.json: children[0] 'Board (4)' > components[0] EveryTypeProbe.Offset: expected [x,y,z]"
        },
        { """{ "name": "Lvl", "components": [ { "type": "EveryTypeProbe", "Ofset": [1, 2, 3] } ] }""", "Levels/Bad.json: components[0] EveryTypeProbe.Ofset: unknown member" },
        { """{ "name": "Lvl", "components": [ { "type": "EveryTypeProbe", "Ignored": 1 } ] }""", "EveryTypeProbe.Ignored: unknown member" },
        { """{ "name": "Lvl", "components": [ { "type": "EveryTypeProbe", "Count": 1.5 } ] }""", "EveryTypeProbe.Count: expected an integer" },
        { """{ "name": "Lvl", "components": [ { "type": "EveryTypeProbe", "Mood": "Angry" } ] }""", "EveryTypeProbe.Mood: expected one of Calm, Eager, Wild" },
        { """{ "name": "Lvl", "components": [ { "type": "EveryTypeProbe", "Tint": "#12345" } ] }""", "EveryTypeProbe.Tint: expected a colour" },
        { """{ "name": "Lvl", "components": [ { "type": "EveryTypeProbe", "Steps": [1, "x"] } ] }""", "EveryTypeProbe.Steps[1]: expected an integer" },
        { """{ "name": "Lvl", "components": [ { "type": "EveryTypeProbe", "enabled": "yes" } ] }""", "EveryTypeProbe.enabled: expected true or false" },
        { """{ "name": "Lvl", "layer": "NoSuchLayer" }""", "Levels/Bad.json: layer: unknown layer 'NoSuchLayer'" },
        { """{ "name": "Lvl", "transform": { "position": [1, 2] } }""", "Levels/Bad.json: transform.position: expected [x,y,z]" },
        { """{ "name": "Lvl", "colour": "red" }""", "Levels/Bad.json: colour: unknown node member" },
        { """{ "name": "Lvl", "tag": "\ud800" }""", "Levels/Bad.json: an unpaired UTF-16 surrogate escape in a text at line 1" },
        { """{ "name": "Lvl", "\ud800": 1 }""", "Levels/Bad.json: an unpaired UTF-16 surrogate escape in a name at line 1" },
        { "{\n  \"name\": \"Lvl\",\n  \"children\": [ { \"name\": \"\\udc00\" } ]\n}", "Levels/Bad.json: an unpaired UTF-16 surrogate escape in a text at line 3" },
        { """{ "name": "Lvl", "components": [ { "type": "EveryTypeProbe", "Label": "\ud800\u0041" } ] }""", "Levels/Bad.json: an unpaired UTF-16 surrogate escape in a text at line 1" },
    };

    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void Bad_template_logs_one_error_naming_file_and_field_and_gives_null(string json, string expected)
    {
        using var content = new TempContent();
        content.Write("Levels/Bad.json", json);
        var store = content.Store();
        store.Components.Register(typeof(EveryTypeProbe));
        var scene = content.Scene(store);

        // The resource path carries no extension, while the file on disk and the error message
        // both end in .json.
        Assert.Null(scene.Instantiate("Levels/Bad"));

        var errors = store.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        var error = Assert.Single(errors);
        Assert.Contains(expected, error.Message);
        // Some rows hold a valid first child, so a zero here also shows that nodes read before the
        // fault leave no root behind.
        Assert.Equal(0, scene.RootCount);
    }

    [Theory]
    [InlineData("""{ "name": "Lvl", "children": [ { "name": "HUGE", "colour": 1 } ] }""")]
    [InlineData("""{ "name": "Lvl", "HUGE": 1 }""")]
    [InlineData("""{ "name": "Lvl", "layer": "HUGE" }""")]
    [InlineData("""{ "name": "Lvl", "components": [ { "type": "HUGE" } ] }""")]
    [InlineData("""{ "name": "Lvl", "components": [ { "type": "EveryTypeProbe", "HUGE": 1 } ] }""")]
    [InlineData("""{ "name": "Lvl", "transform": { "HUGE": 1 } }""")]
    public void A_huge_name_from_the_file_is_clipped_in_the_one_line_error(string json)
    {
        using var content = new TempContent();
        // The C# text "line\\n" is a backslash and an n, which JSON decodes to a line break inside
        // the name. Copied unclipped, the name would make the message over a million characters
        // long and split it in two.
        content.Write("Levels/Bad.json", json.Replace("HUGE", "line\\n" + new string('z', 1_000_000)));
        var store = content.Store();
        store.Components.Register(typeof(EveryTypeProbe));

        Assert.Null(store.LoadTemplate("Levels/Bad"));

        // Stricter than the test above: the log may hold one entry in total, whatever its level.
        var error = Assert.Single(store.Log.Entries).Message;
        Assert.StartsWith("Levels/Bad.json: ", error);
        // The prefix checked above takes 17 characters, so the lower bound demands some text after
        // it.
        Assert.InRange(error.Length, 20, 400);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void A_setter_that_throws_is_logged_and_leaves_nothing_behind()
    {
        var log = new Log();
        var scene = new Scene(new SceneOptions { Log = log });
        scene.Resources.Components.Register(typeof(PickyProbe));
        // The value -1 is a well-formed integer, so only the setter's own range check can refuse
        // it.
        var template = TemplateReader.Parse("""{ "name": "P", "children": [ { "name": "C", "components": [ { "type": "PickyProbe", "Size": -1 } ] } ] }""",
            "Picky.json", scene.Resources.Components, log)!;

        Assert.Null(scene.Instantiate(template));
        Assert.True(log.Contains(LogLevel.Error, "Picky.json"));
        Assert.True(log.Contains(LogLevel.Error, "PickyProbe.Size"));
        // The throw comes from child C, below P, so both counts must be zero for parent, child and
        // component to be gone.
        Assert.Equal(0, scene.CountObjects());
        Assert.Equal(0, scene.LiveComponentCount);
    }
}

public sealed class PickyProbe : Component
{
    private int size = 1;

    public int Size
    {
        get => size;
        // The throw happens before the assignment, so a refused value leaves the former size in
        // place.
        set => size = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "size must not be negative");
    }
}
