using System.Globalization;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Desktop;

/// <summary>
/// With <see cref="Variable"/> set to 1, the window prints a line whenever something a player would notice
/// changes: the menu comes up or settles, the runner starts running, a panel comes on top or settles, the runner's colour
/// switches (a tap taken), a panel's list scrolls. Tests that type into the real window wait on these lines
/// instead of on the clock. Lines are built only when something changed.
/// </summary>
public sealed class GameEventReport
{
    public const string Variable = "HUEDASHER_REPORT_EVENTS";

    public const string MenuShown = "Menu shown.";
    public const string MenuAtRest = "Menu at rest.";
    public const string RunStarted = "Run started.";
    public const string PanelOnTop = "Panel on top: ";
    public const string PanelAtRest = "Panel at rest: ";
    public const string ColourSwitched = "Colour switched to ";
    public const string Scrolled = "List scrolled to ";

    private readonly TextWriter output;
    private bool menuShown;
    private bool menuAtRest;
    private LevelControl? startedLevel;
    private GameObject? runner;
    private System.Numerics.Vector3 runnerAt;
    private GameObject? top;
    private bool topAtRest;
    private ColorControl? colours;
    private ColorType colour;
    private ScrollView? list;
    private float listPosition;

    public GameEventReport(TextWriter output) => this.output = output;

    /// <summary>A report on standard output when the environment asks for one.</summary>
    public static GameEventReport? FromEnvironment() =>
        Environment.GetEnvironmentVariable(Variable) == "1" ? new GameEventReport(Console.Out) : null;

    public void AfterFrame(Scene scene)
    {
        var main = MainUi.Instance;
        bool shown = main is { IsMainUiShown: true };
        if (shown && !menuShown)
        {
            output.WriteLine(MenuShown);
            menuAtRest = false;
        }
        menuShown = shown;
        // Its intro is linked to the menu's object; the tap hint's endless pulse is not.
        if (shown && !menuAtRest && !scene.Tweens.IsTweening(main!.GameObject))
        {
            menuAtRest = true;
            output.WriteLine(MenuAtRest);
        }

        var level = LevelManager.Instance?.CurLevelControl;
        WatchRun(level);

        WatchPanel(scene);
        WatchColour(level);
    }

    /// <summary>The run counts as started once the runner moves: from then on its controller reads every tap.</summary>
    private void WatchRun(LevelControl? level)
    {
        var body = level?.curPlayer;
        if (body != runner)
        {
            runner = body;
            if (body != null) runnerAt = body.Transform.Position;
            return;
        }
        if (body == null || level == startedLevel || !level!.IsLevelStart) return;
        var at = body.Transform.Position;
        if (at == runnerAt) return;
        runnerAt = at;
        startedLevel = level;
        output.WriteLine(RunStarted);
    }

    private void WatchPanel(Scene scene)
    {
        var entry = UIManager.Instance?.PeekUi();
        var obj = entry?.obj;
        if (obj != top)
        {
            top = obj;
            topAtRest = false;
            list = obj?.GetComponentInChildren<ScrollView>();
            listPosition = list?.ScrollPosition ?? 0f;
            output.WriteLine(PanelOnTop + (entry == null ? "none" : entry.type.ToString()));
        }
        if (obj == null || entry == null) return;
        if (!topAtRest && !scene.Tweens.IsTweening(obj))
        {
            topAtRest = true;
            output.WriteLine(PanelAtRest + entry.type);
        }
        if (list != null && !list.IsDestroyed && list.ScrollPosition != listPosition)
        {
            listPosition = list.ScrollPosition;
            output.WriteLine(Scrolled + listPosition.ToString("0.00", CultureInfo.InvariantCulture));
        }
    }

    private void WatchColour(LevelControl? level)
    {
        var now = level?.curPlayer?.GetComponent<ColorControl>();
        if (now != colours)
        {
            colours = now;
            if (now != null) colour = now.curColorType;
            return;
        }
        if (now == null || now.curColorType == colour) return;
        colour = now.curColorType;
        output.WriteLine(ColourSwitched + colour);
    }
}
