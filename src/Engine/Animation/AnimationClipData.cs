namespace Huedasher.Engine;

/// <summary>
/// The JSON shape of a clip, e.g.
/// <c>{"Name":"spin","Loop":true,"Curves":[{"Path":"","Property":"LocalEuler","Keys":[{"Time":0,"Value":[0,0,0]},{"Time":2,"Value":[0,360,0]}]}]}</c>.
/// </summary>
public sealed class AnimationClipData
{
    public string Name { get; set; } = "";

    /// <summary>0 takes the last key's time.</summary>
    public float Length { get; set; }
    public bool Loop { get; set; }
    public List<AnimationCurveData> Curves { get; set; } = new();
}

public sealed class AnimationCurveData
{
    public string Path { get; set; } = "";
    public AnimationProperty Property { get; set; }
    public CurveInterpolation Interpolation { get; set; }
    public List<KeyframeData> Keys { get; set; } = new();
}

public sealed class KeyframeData
{
    public float Time { get; set; }

    /// <summary>X, Y, Z.</summary>
    public float[] Value { get; set; } = new float[3];
}
