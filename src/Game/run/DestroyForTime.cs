using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>Removes a short-lived object (an effect) after <see cref="destroyTime"/> seconds of game time.</summary>
public class DestroyForTime : Component
{
    public float destroyTime;

    // A delayed call rather than a delayed destroy: the effect pool switches this component off to keep the object.
    protected override void Awake() => Invoke(DestroySelf, destroyTime);

    private void DestroySelf() => Destroy(GameObject);
}
