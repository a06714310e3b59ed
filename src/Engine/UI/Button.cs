namespace Huedasher.Engine;

/// <summary>
/// A clickable element. It needs a raycast-target graphic on its object or below it to be hit. While
/// pressed, disabled or normal it tints its target graphic (the graphic on its own object unless one is set),
/// without touching the graphic's own colour. Events fire only while <see cref="Interactable"/>.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool interactable = true;
    private Graphic? explicitTarget;
    private Graphic? tinted;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) IsPressed = false;
            ApplyTint();
        }
    }

    /// <summary>Whether the button tints its target graphic by state.</summary>
    public bool TintTarget { get; set; } = true;

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPressed { get; private set; }

    public event Action? OnClick;
    public event Action? OnPointerDown;
    public event Action? OnPointerUp;

    public Graphic? TargetGraphic => explicitTarget ?? GameObject.GetComponent<Graphic>();

    public void SetTargetGraphic(Graphic? graphic)
    {
        if (tinted != null) tinted.Tint = Color.White;
        tinted = null;
        explicitTarget = graphic;
        ApplyTint();
    }

    /// <summary>Fires the click as if tapped (bots and shortcuts); nothing when not interactable.</summary>
    public void Click()
    {
        if (interactable && IsActiveAndEnabled) OnClick?.Invoke();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (!interactable) return;
        IsPressed = true;
        ApplyTint();
        OnPointerDown?.Invoke();
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        if (!IsPressed) return;
        IsPressed = false;
        ApplyTint();
        OnPointerUp?.Invoke();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (interactable) OnClick?.Invoke();
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        IsPressed = false;
        if (tinted != null) tinted.Tint = Color.White;
        tinted = null;
    }

    private void ApplyTint()
    {
        if (GameObject == null) return;
        var target = TargetGraphic;
        if (tinted != null && tinted != target) tinted.Tint = Color.White;
        tinted = target;
        if (target == null) return;
        target.Tint = !TintTarget ? Color.White
            : !interactable ? DisabledColor
            : IsPressed ? PressedColor
            : NormalColor;
    }
}
