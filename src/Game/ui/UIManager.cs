using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The stack of full-screen panels, at most one of each kind; the top entry is what the player looks at.
/// Panels are children of this component's object.
/// </summary>
public class UIManager : Component
{
    public static UIManager? Instance { get; private set; }

    private static readonly Stack<UIClass> m_stack = new();

    static UIManager()
    {
        // Entries of a finished scene are meaningless in the next one.
        GameContext.SceneChanged += static _ => m_stack.Clear();
    }

    public int Count => m_stack.Count;

    protected override void Awake()
    {
        Instance = this;
        // Play is quiet on the terminal: the game's chatter stays in the in-memory log, while warnings and
        // errors (bad content, a save that failed) still reach the player or the level author.
        Scene.Log.WriterLevel = LogLevel.Warning;
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        m_stack.Clear();
    }

    public UIClass? CreateUI(UIType type)
    {
        if (!Check(type)) return null;
        var path = UIClass.GetTemplatePath(type);
        if (path == null) return null;
        var template = Util.GetObjectByPath(path);
        if (template == null) return null;
        var entry = new UIClass { type = type, obj = Scene.Instantiate(template, Transform) };
        m_stack.Push(entry);
        return entry;
    }

    /// <summary>True when no panel of that kind is open.</summary>
    public bool Check(UIType type)
    {
        foreach (var e in m_stack)
            if (e.type == type) return false;
        return true;
    }

    public void PopUi()
    {
        if (m_stack.Count == 0) return;
        var top = m_stack.Pop();
        if (top.obj != null) Destroy(top.obj);
    }

    public void PopAll()
    {
        while (m_stack.Count > 0) PopUi();
    }

    public UIClass? PeekUi() => m_stack.Count > 0 ? m_stack.Peek() : null;

    public const string MaskPath = "Prefabs/mask";

    /// <summary>
    /// Closes every panel and rebuilds the main menu with a fresh level: after a finish the next level,
    /// after a failure or a return from pause the same one. The time scale is left to the caller.
    /// </summary>
    public void BackMainMenue()
    {
        PopAll();
        LevelManager.Instance?.CreateLevel();
        MainUi.Instance?.ShowMainUi();
        MainUi.Instance?.RefreshDiamondNum();
    }

    /// <summary>
    /// Fades a full-screen mask of <paramref name="color"/> in from transparent over <paramref name="duration"/>
    /// seconds of game time, then removes it and calls <paramref name="callBack"/>. A mask whose parent is
    /// destroyed first is abandoned and the callback never runs.
    /// </summary>
    public GameObject? AddFadeMask(Transform? parent, Action? callBack, Color color, float duration)
    {
        var template = Util.GetObjectByPath(MaskPath);
        if (template == null) return null;
        var mask = Scene.Instantiate(template, parent ?? Transform);
        if (mask == null) return null;
        mask.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        mask.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        var image = mask.GetComponent<Image>();
        if (image == null)
        {
            Scene.Log.Error($"'{MaskPath}' has no Image; the fade is skipped.");
            Destroy(mask);
            return null;
        }
        image.Color = color.WithAlpha(0f);
        Scene.Tweens.To(() => image.Color.A, a => image.Color = image.Color.WithAlpha(a), 1f, duration)
            .SetLink(mask)
            .OnComplete(() =>
            {
                Destroy(mask);
                callBack?.Invoke();
            });
        return mask;
    }

    public UIClass? GetUiByType(UIType type)
    {
        foreach (var e in m_stack)
            if (e.type == type) return e;
        return null;
    }
}
