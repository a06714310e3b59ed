using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Plays the run as a skilled player would. Only while the runner is in the air, it foresees where the
/// flight comes down (<see cref="LandingForecast"/>: through the pads it will still hit, onto sliding and
/// blinking boards as they will stand then) and, when that board has the other colour, taps once. Taps are
/// queued on the scene's input like a finger's, so the same tap rules apply.
/// </summary>
public class AutoPlayer : Component
{
    /// <summary>Frames to wait after a tap: the press is seen a frame later and must not be doubled.</summary>
    public int tapCooldownFrames = 4;

    public int taps;
    public int cooldown;

    private GameObject? player;
    private PlayerMove? move;
    private ColorControl? colour;
    private Rigidbody? body;
    private readonly LandingForecast forecast = new();

    /// <summary>Real seconds the bot looks at a result screen before it presses on.</summary>
    public float screenWaitSeconds = 1.5f;

    private float screenTime;

    protected override void Update()
    {
        if (HandleScreens()) return;
        var level = LevelManager.Instance?.CurLevelControl;
        if (level == null || !level.IsLevelStart || level.IsLevelFinish || level.curPlayer == null) return;
        if (level.curPlayer != player) Bind(level.curPlayer);
        if (move == null || colour == null || body == null) return;
        if (cooldown > 0) { cooldown--; return; }
        // On a board a switch kills at once, so the bot never taps there.
        if (move.curStatus != PlayerStatus.SUSPEND_STATUS || move.isStopPlayer) return;
        // A waiting tutorial only ends with a tap, so it gets one. Where taps work everywhere the runner may
        // already have switched; the tutorial's tap then switches it back, and the next look ahead, still in
        // the air, switches again. In the tutorial level a tap counts only while a tutorial waits.
        if (!move.isInGuide && (LevelManager.TapsNeedTutorial || !LandsOnOtherColour())) return;
        var input = Scene.Input;
        var at = input.ScreenSize * 0.5f;
        input.QueuePointerDown(0, at);
        input.QueuePointerUp(0, at);
        taps++;
        cooldown = tapCooldownFrames;
    }

    /// <summary>
    /// Between runs, like a finger would: takes the reward on the complete screen (Get), takes the relive when
    /// it is offered, and taps the failure screen to go back to the menu. True while a screen is up.
    /// </summary>
    private bool HandleScreens()
    {
        var top = UIManager.Instance?.PeekUi();
        string? press = top?.obj == null ? null : top.type switch
        {
            UIType.UI_COMPLETE => "Container/getButton",
            UIType.UI_RELIVE => "reliveButton",
            UIType.UI_END => "",
            _ => null,
        };
        if (press == null || top?.obj == null)
        {
            screenTime = 0f;
            return false;
        }
        screenTime += Scene.Time.UnscaledDeltaTime;
        if (screenTime < screenWaitSeconds) return true;
        var target = press.Length == 0 ? top.obj.Transform : top.obj.Transform.Find(press);
        var rect = target?.GameObject.GetComponent<RectTransform>();
        if (rect != null && rect.TryGetScreenRect(out var area) && cooldown-- <= 0)
        {
            Scene.Input.QueuePointerDown(0, area.Center);
            Scene.Input.QueuePointerUp(0, area.Center);
            cooldown = 30;
        }
        return true;
    }

    private void Bind(GameObject runner)
    {
        player = runner;
        move = runner.GetComponent<PlayerMove>();
        colour = runner.GetComponent<ColorControl>();
        body = runner.GetComponent<Rigidbody>();
        forecast.Bind(runner);
    }

    /// <summary>True when the first board the current flight comes down on has the other colour.</summary>
    public bool LandsOnOtherColour()
    {
        if (colour == null) return false;
        var board = forecast.Landing()?.GetComponent<ColorBoard>();
        return board != null && board.CurColorType != colour.CurColorType;
    }
}
