namespace Huedasher.Engine;

/// <summary>The transform value an animation curve drives.</summary>
public enum AnimationProperty
{
    LocalPosition = 0,
    /// <summary>Euler degrees (Z, then X, then Y); keys past 360 spin further, so a flip is 0 → 360.</summary>
    LocalEuler = 1,
    LocalScale = 2,
}

/// <summary>How a curve moves between keys.</summary>
public enum CurveInterpolation
{
    Linear = 0,
    /// <summary>Cubic Hermite through the keys with Catmull-Rom tangents: eases through every key.</summary>
    Smooth = 1,
    /// <summary>Holds each key's value until the next key.</summary>
    Step = 2,
}

public enum AnimatorParameterType
{
    Float = 0,
    Int = 1,
    Bool = 2,
    /// <summary>A bool that the transition using it clears.</summary>
    Trigger = 3,
}

public enum AnimatorConditionMode
{
    /// <summary>Bool or trigger is set.</summary>
    If = 0,
    /// <summary>Bool is clear.</summary>
    IfNot = 1,
    Greater = 2,
    Less = 3,
    Equals = 4,
    NotEqual = 5,
}
