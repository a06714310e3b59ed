/*
 * Component classes that the template tests register, fill and read back. EveryTypeProbe feeds the
 * round-trip and error tests, AwakeProbe notes what exists at the moment Awake runs, and the two
 * Twin classes collide by simple name in the component registry. AwakeProbe.Order is static, so a
 * test has to clear it before it instantiates.
 */
using System.Numerics;

namespace Huedasher.Engine.Tests;

public enum ProbeMood { Calm, Eager, Wild }

[Flags]
public enum ProbeFlags { None = 0, Red = 1, Green = 2, Blue = 4 }

/// <summary>One member of every kind templates carry, plus members they must leave alone.</summary>
public sealed class EveryTypeProbe : Component
{
    public bool Flag;
    public int Count;
    public long Big;
    public float Ratio;
    public double Precise;
    public string? Label;
    public ProbeMood Mood;
    public ProbeFlags Channels;
    public Vector2 Offset2;
    public Vector3 Offset;
    public Vector4 Rect;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint = Color.White;
    public int[] Steps = [];
    public List<float> Weights = new();
    public string[]? Names;
    public List<Vector3> Points = new();
    public Color[] Palette = [];

    public float Speed { get; set; } = 2f;

    /// <summary>
    /// From here on the members are skipped by templates: no public setter, an ignoring attribute,
    /// readonly, or a type that templates do not carry.
    /// </summary>
    public int Computed => Count * 2;
    public int PrivateSet { get; private set; }
    [TemplateIgnore] public int Ignored;
    [NonSerialized] public int Transient;
    public readonly int Fixed = 3;
    public GameObject? Target;
    public Dictionary<string, int> Map = new();

    public void TouchPrivate() => PrivateSet++;
}

/// <summary>Records what Awake could see.</summary>
public sealed class AwakeProbe : Component
{
    public static readonly List<string> Order = new();

    public int Value;
    public int SeenValue = -1;
    public int SeenChildren = -1;
    /// <summary>
    /// Stays -1 without children, and is also -1 when the first child has no AwakeProbe.
    /// </summary>
    public int SeenFirstChildValue = -1;

    protected internal override void Awake()
    {
        Order.Add(Transform.GetPath());
        SeenValue = Value;
        SeenChildren = Transform.ChildCount;
        if (Transform.ChildCount > 0)
            SeenFirstChildValue = Transform.GetChild(0).GameObject.GetComponent<AwakeProbe>()?.Value ?? -1;
    }
}

/// <summary>Two component classes that share a simple name.</summary>
public static class ClashA
{
    public sealed class Twin : Component { }
}

public static class ClashB
{
    public sealed class Twin : Component { }
}
