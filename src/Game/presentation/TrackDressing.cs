using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Dresses each new level with the looks that depend on where a piece stands rather than on the piece:
/// every finish line gets its <see cref="FinishGate"/>.
/// </summary>
public class TrackDressing : Component
{
    private LevelControl? dressed;
    private readonly List<EndPoint> finishes = new();

    protected override void LateUpdate()
    {
        var level = LevelManager.Instance?.CurLevelControl;
        if (level == dressed) return;
        dressed = level;
        if (level == null) return;
        finishes.Clear();
        level.GameObject.GetComponentsInChildren(finishes);
        foreach (var finish in finishes)
            if (finish.GetComponent<FinishGate>() == null) finish.GameObject.AddComponent<FinishGate>();
    }
}
