/*
 * Takes over the down and up slots of the object's UIEventListener, so pointer presses drive its
 * local scale.
 */
using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>Makes a button shrink slightly while it is held down.</summary>
public class ScaleUiButton : Component
{
    public float pressScale = 0.95f;

    protected override void Start()
    {
        // Passing true would add a second ScaleUiButton whenever Get has to create the listener.
        var listener = UIEventListener.Get(GameObject, false);
        listener.onDown = OnDown;
        listener.onUp = OnUp;
    }

    public void OnDown(GameObject obj) => Transform.LocalScale = new Vector3(pressScale, pressScale, pressScale);

    /// <summary>
    /// Restores exactly 1, not the scale before the press.
    /// </summary>
    public void OnUp(GameObject obj) => Transform.LocalScale = Vector3.One;
}
