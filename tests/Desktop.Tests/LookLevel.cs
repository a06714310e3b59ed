/*
 * Builds a level as a JSON tree in memory and saves it for a test to play. The constructor puts
 * the start point into a shared child list; Board, Jump, Finish and Piece each append one node to
 * it and return the same builder, so calls chain. Write then wraps the list in a root node and
 * saves it.
 */
using System.Text.Json.Nodes;
using Huedasher.Engine;

namespace Huedasher.Desktop.Tests;

/// <summary>
/// Small level files for the look's screenshots, written into a test's folder. Boards run along +Z with
/// their tops at the given height; shipped pieces (decorations, track pieces) are copied in from the
/// content folder, so the pictures show what ships.
/// </summary>
public sealed class LookLevel
{
    private readonly JsonArray children = new();

    public LookLevel()
    {
        children.Add(Node("bornPos", [0, 0.05, 1.5]));
    }

    public static string ContentFile(string resource) =>
        Path.Combine(ContentPaths.FindContentRoot() ?? throw new DirectoryNotFoundException("content"), resource + ".json");

    /// <summary>
    /// The colour "dead" gives a DiedBoard, "y" a yellow board, and any other text a pink one. z0
    /// is the near end and must be below z1 for a positive length.
    /// </summary>
    public LookLevel Board(string name, string colour, double z0, double z1, double y = 0, double x = 0)
    {
        double length = z1 - z0;
        bool deadly = colour == "dead";
        var board = Node(name, [x, y, (z0 + z1) / 2]);
        board["layer"] = "Terrain";
        var kind = deadly
            ? new JsonObject { ["type"] = "DiedBoard" }
            : new JsonObject { ["type"] = "ColorBoard", ["curColorType"] = colour == "y" ? "YELLOW" : "PINK" };
        board["components"] = new JsonArray(
            new JsonObject { ["type"] = "BoxCollider", ["Center"] = Vec(0, -0.2, 0), ["Size"] = Vec(3, 0.4, length) }, kind);
        // Collider and mesh are both 0.4 high and centred 0.2 below the node, so the top face lies
        // exactly at y.
        var mesh = Node("Mesh", [0, -0.2, 0]);
        mesh["transform"]!["scale"] = Vec(3, 0.4, length);
        var material = deadly ? "Materials/board_dead" : colour == "y" ? "Materials/board_y" : "Materials/board_r";
        mesh["components"] = new JsonArray(new JsonObject { ["type"] = "MeshRenderer", ["Mesh"] = "Box", ["MaterialPath"] = material });
        var kids = new JsonArray(mesh);
        // Positions of children are relative to the board's centre. For z0 = 10 and z1 = 30 the
        // centre is 20 and this is -8.5, which lands at z = 11.5, always 1.5 past the near end.
        if (!deadly) kids.Add(Node("relivePos", [0, 0.05, -length / 2 + 1.5]));
        board["children"] = kids;
        children.Add(board);
        return this;
    }

    public LookLevel Jump(double z, double y = 0)
    {
        // The list length keeps pad names distinct within a level; after the start point and one
        // board the first pad is Jump2. Raising the centre by half the 1.2 height stands the
        // trigger on y.
        var pad = Node("Jump" + children.Count, [0, y + 0.6, z]);
        pad["components"] = new JsonArray(
            new JsonObject { ["type"] = "BoxCollider", ["IsTrigger"] = true, ["Size"] = Vec(3, 1.2, 0.4) },
            new JsonObject { ["type"] = "AutoJumpCheck" });
        children.Add(pad);
        return this;
    }

    public LookLevel Finish(double z, double y = 0)
    {
        var line = Node("Finish", [0, y + 1.5, z]);
        line["components"] = new JsonArray(
            new JsonObject { ["type"] = "BoxCollider", ["IsTrigger"] = true, ["Size"] = Vec(3.2, 3, 0.4) },
            new JsonObject { ["type"] = "EndPoint" });
        children.Add(line);
        return this;
    }

    /// <summary>A shipped template (a piece or a decoration) placed with a position, Euler angles and a uniform scale.</summary>
    public LookLevel Piece(string resource, double[] position, double[]? rotation = null, double scale = 1)
    {
        var node = JsonNode.Parse(File.ReadAllText(ContentFile(resource)))!.AsObject();
        var t = new JsonObject { ["position"] = Vec(position) };
        if (rotation != null) t["rotation"] = Vec(rotation);
        if (scale != 1) t["scale"] = Vec(scale, scale, scale);
        // Replaces the template's whole root transform, so a rotation or scale stored in the file
        // does not survive when the argument is left out.
        node["transform"] = t;
        children.Add(node);
        return this;
    }

    public string Write(string folder, string name)
    {
        // A JSON node can have only one parent, so the children are cloned into the root. Without
        // that, a second Write from the same builder would throw.
        var root = new JsonObject
        {
            ["name"] = name,
            ["components"] = new JsonArray(new JsonObject { ["type"] = "LevelControl" }),
            ["children"] = children.DeepClone(),
        };
        var file = Path.Combine(folder, name + ".json");
        File.WriteAllText(file, root.ToJsonString());
        return file;
    }

    private static JsonObject Node(string name, double[] position) =>
        new() { ["name"] = name, ["transform"] = new JsonObject { ["position"] = Vec(position) } };

    private static JsonArray Vec(params double[] v)
    {
        var a = new JsonArray();
        foreach (var x in v) a.Add(x);
        return a;
    }
}
