using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>Puts the camera exactly on the anchor the player carries; all camera motion comes from the anchor.</summary>
public class FollowPlayer : Component
{
    public Transform? cameraPos;

    public void SetCameraPos(Transform anchor) => cameraPos = anchor;

    protected override void LateUpdate()
    {
        if (cameraPos == null || cameraPos.GameObject.IsDestroyed) return;
        Transform.Rotation = cameraPos.Rotation;
        Transform.Position = cameraPos.Position;
    }
}
