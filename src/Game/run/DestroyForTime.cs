using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>Removes a short-lived object (an effect) after <see cref="destroyTime"/> seconds of game time.</summary>
public class DestroyForTime : Component
{
    public float destroyTime;

    protected override void Awake() => Destroy(GameObject, destroyTime);
}
