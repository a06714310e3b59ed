using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// A short note over a screen, in the current language: it fades in, stays readable, fades out and hides.
/// A new note replaces the one showing. It runs in real time, so it also goes away while the game is paused,
/// and it never takes a tap. Its object is a box with a CanvasGroup and a "Text" label.
/// </summary>
public sealed class ScreenToast
{
    /// <summary>Seconds a note stays readable before it fades.</summary>
    public const float HoldSeconds = 1.4f;

    private readonly Scene scene;
    private readonly Action hide;
    private Sequence? sequence;

    private ScreenToast(GameObject root)
    {
        Root = root;
        scene = root.Scene;
        Text = root.Transform.Find("Text")?.GameObject.GetComponent<Label>();
        Canvas = root.GetComponent<CanvasGroup>() ?? root.AddComponent<CanvasGroup>();
        hide = Hide;
    }

    /// <summary>The toast at <paramref name="path"/> under <paramref name="owner"/>, or null when the template has none.</summary>
    public static ScreenToast? Find(Component owner, string path) =>
        owner.Transform.Find(path)?.GameObject is { } root ? new ScreenToast(root) : null;

    public GameObject Root { get; }
    public Label? Text { get; }
    public CanvasGroup Canvas { get; }

    public bool IsShown => Root.ActiveSelf;

    public void Show(string key)
    {
        sequence?.Kill();
        ScreenText.Set(Text, key);
        var canvas = Canvas;
        canvas.Alpha = 0f;
        canvas.BlocksRaycasts = false;
        Root.SetActive(true);
        var seq = scene.Tweens.Sequence().SetLink(Root);
        seq.Append(scene.Tweens.To(() => canvas.Alpha, a => canvas.Alpha = a, 1f, 0.15f));
        seq.AppendInterval(HoldSeconds);
        seq.Append(scene.Tweens.To(() => canvas.Alpha, a => canvas.Alpha = a, 0f, 0.3f));
        seq.AppendCallback(hide);
        seq.SetUpdate(true);
        sequence = seq;
    }

    private void Hide()
    {
        sequence = null;
        Root.SetActive(false);
    }
}
