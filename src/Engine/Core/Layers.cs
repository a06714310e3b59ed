namespace Huedasher.Engine;

/// <summary>
/// Names of the 32 physics layers, shared by all scenes (like a project setting). The first few are the
/// engine's; the game registers its own at start-up.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int AllMask = ~0;

    private static readonly string?[] Names = new string?[32];
    private static readonly object Gate = new();

    static Layers()
    {
        Names[Default] = "Default";
        Names[1] = "TransparentFX";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[Water] = "Water";
        Names[UI] = "UI";
    }

    /// <summary>Names a layer; registering the same name again is harmless, a clash is an error.</summary>
    public static void Register(int index, string name)
    {
        if ((uint)index >= 32) throw new ArgumentOutOfRangeException(nameof(index), "Layers are 0..31.");
        lock (Gate)
        {
            var existing = Names[index];
            if (existing != null && existing != name)
                throw new InvalidOperationException($"Layer {index} is already '{existing}', cannot rename it to '{name}'.");
            Names[index] = name;
        }
    }

    /// <summary>Index of a named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        lock (Gate)
        {
            for (int i = 0; i < 32; i++)
                if (Names[i] == name) return i;
        }
        return -1;
    }

    public static string? LayerToName(int layer) => (uint)layer < 32 ? Names[layer] : null;

    /// <summary>Bit mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }
}
