using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Relays the UI's pointer events on one object to plain handlers, one per slot; a click also plays the
/// button sound, with or without a handler.
/// </summary>
public class UIEventListener : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public delegate void VoidDelegate(GameObject go);

    public VoidDelegate? onClick;
    public VoidDelegate? onDown;
    public VoidDelegate? onEnter;
    public VoidDelegate? onExit;
    public VoidDelegate? onUp;
    public VoidDelegate? onSelect;
    public VoidDelegate? onUpdateSelect;

    /// <summary>The listener on <paramref name="go"/>, added (with press scaling when asked) if it has none.</summary>
    public static UIEventListener Get(GameObject go, bool addButtonAnim)
    {
        var listener = go.GetComponent<UIEventListener>();
        if (listener != null) return listener;
        listener = go.AddComponent<UIEventListener>();
        if (addButtonAnim) go.AddComponent<ScaleUiButton>();
        return listener;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        onClick?.Invoke(GameObject);
        AudioManager.Instance?.PlayVoice(AudioNameConst.BUTTON, AudioType.Variable);
    }

    public void OnPointerDown(PointerEventData eventData) => onDown?.Invoke(GameObject);

    public void OnPointerUp(PointerEventData eventData) => onUp?.Invoke(GameObject);
}
