using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The HUD's count of the diamonds picked up in this run (a relive keeps them). Each pickup pops the counter
/// briefly; the pop is computed here rather than tweened, so a pickup allocates nothing (the runtime keeps the
/// texts of small numbers). Its child "diamondNum" is the number.
/// </summary>
public class RunDiamondCounter : Component
{
    public Label? diamondNum;

    /// <summary>Scale at the start of a pop, and its length in seconds.</summary>
    public float popScale = 1.25f;
    public float popSeconds = 0.25f;

    private LevelControl? level;
    private float popLeft;

    /// <summary>The count the label shows.</summary>
    public int Shown { get; private set; } = -1;

    protected override void Awake()
    {
        diamondNum = Transform.Find("diamondNum")?.GameObject.GetComponent<Label>();
        SetShown(0);
    }

    protected override void Update()
    {
        var current = LevelManager.Instance?.CurLevelControl;
        if (current != level)
        {
            level = current;
            SetShown(current?.CurGetDiamond ?? 0);
            popLeft = 0f;
            Transform.LocalScale = Vector3.One;
        }
        int count = level?.CurGetDiamond ?? 0;
        if (count != Shown)
        {
            if (count > Shown) popLeft = popSeconds;
            SetShown(count);
        }
        if (popLeft <= 0f) return;
        popLeft = Math.Max(0f, popLeft - Scene.Time.UnscaledDeltaTime);
        float s = 1f + (popScale - 1f) * (popSeconds > 0f ? popLeft / popSeconds : 0f);
        Transform.LocalScale = new Vector3(s);
    }

    private void SetShown(int count)
    {
        Shown = count;
        diamondNum?.SetNumber(count);
    }
}
