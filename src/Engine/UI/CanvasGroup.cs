namespace Huedasher.Engine;

/// <summary>
/// Fades and gates a whole branch. Alpha multiplies down the hierarchy; a group that does not block
/// raycasts lets the pointer through everything under it; a non-interactable group still catches the
/// pointer (so the game does not see a tap) but sends no events to anything under it.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Starts afresh here: groups above no longer affect alpha, blocking or interactivity.</summary>
    public bool IgnoreParentGroups { get; set; }
}
