using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>The gesture a swipe tutorial waits for.</summary>
public enum InputType
{
    UP = 0,
    DOWN = 1,
}

/// <summary>Tap tutorial overlay: the world crawls at <see cref="slowTime"/> until the player taps.</summary>
public class NewGuide : Component
{
    public float handTweenScale = 0.5f;
    public float handeTweenTime = 1f;
    public float slowTime = 0.2f;
    public PlayerMove? playerMove;

    public void SetPlayer(PlayerMove player) => playerMove = player;

    protected override void Start()
    {
        Util.SetTimeScale(slowTime);
        playerMove?.BeInGuide();
    }

    /// <summary>The tap arrived: normal time, the player released, this overlay closed.</summary>
    public void InputRight()
    {
        Util.SetTimeScale(1f);
        playerMove?.EndGuide();
        UIManager.Instance?.PopUi();
    }
}

/// <summary>Swipe tutorial overlay; answered by a jump when it expects <see cref="InputType.UP"/>.</summary>
public class Guide : Component
{
    public PlayerMove? playerMove;
    public string descLanguageKey = "";
    public InputType curInputType = InputType.UP;
    public float slowValue = 0.2f;

    public bool ExpectsUp => curInputType == InputType.UP;

    public void SetPlayer(PlayerMove player) => playerMove = player;

    protected override void Start()
    {
        Util.SetTimeScale(slowValue);
        playerMove?.BeInGuide();
    }

    public bool DoOperate(InputType type)
    {
        if (type != curInputType) return false;
        InputRight();
        return true;
    }

    public void InputRight()
    {
        Util.SetTimeScale(1f);
        playerMove?.EndGuide();
        UIManager.Instance?.PopUi();
    }
}
