/*
 * Registers the player's states on the inherited state machine and names the animator parameters
 * they drive.
 */
namespace Huedasher.Game;

/// <summary>The character's animation machine with its five states.</summary>
public class FSMPlayer : FSMBase
{
    public const string SpeedParameter = "Speed";
    public const string IsJumpParameter = "IsJump";
    public const string IsSpecialJumpParameter = "IsSpecialJump";
    public const string IsSuspendParameter = "IsSuspend";

    protected override void Awake()
    {
        // The animator has to be fetched first: each state copies _animator in its constructor, so
        // states built earlier would keep null and their animator calls would silently do nothing.
        InitComponent();
        InitFsmBase();
    }

    public FSMPlayerType CurState => (FSMPlayerType)curStateId;

    private void InitComponent() => _animator = GetComponent<Huedasher.Engine.Animator>();

    private void InitFsmBase()
    {
        // Added in the order of the enum's values, because a value is both the state's id and its
        // list position.
        AddFsmState(new FSM_Idle(this, (ushort)FSMPlayerType.FSM_IDLE, nameof(FSMPlayerType.FSM_IDLE)));
        AddFsmState(new FSM_Run(this, (ushort)FSMPlayerType.FSM_RUN, nameof(FSMPlayerType.FSM_RUN)));
        AddFsmState(new FSM_Jump(this, (ushort)FSMPlayerType.FSM_JUMP, nameof(FSMPlayerType.FSM_JUMP)));
        AddFsmState(new FSM_SpecialJump(this, (ushort)FSMPlayerType.FSM_SPECIAL_JUMP, nameof(FSMPlayerType.FSM_SPECIAL_JUMP)));
        AddFsmState(new FSM_Suspend(this, (ushort)FSMPlayerType.FSM_SUSPEND, nameof(FSMPlayerType.FSM_SUSPEND)));
    }
}
