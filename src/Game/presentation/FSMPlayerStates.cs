/*
 * Turns the player's states into animator parameters: apart from idle, entering a state sets its
 * parameter and leaving puts it back, so nothing carries over into the next state. The states use
 * the animator copied from the machine at construction and skip it when it is null. Run alone
 * works per frame, following the player's speed rate and the time scale; both jumps play the same
 * sound on entry.
 */
namespace Huedasher.Game;

/// <summary>Standing at the start before the run; nothing to do.</summary>
public sealed class FSM_Idle : FSMState
{
    public FSM_Idle(FSMBase fsmBase, ushort id, string name) : base(fsmBase, id, name) { }
}

/// <summary>Running: drives "Speed" and keeps the footsteps on only at full game speed.</summary>
public sealed class FSM_Run : FSMState
{
    public PlayerMove? playerMove;
    /// <summary>
    /// Holds the last request made to OperateRunVoice, so Update calls it only on a change; it is
    /// set even when playerMove is null.
    /// </summary>
    public bool isPlayRunVoice;

    public FSM_Run(FSMBase fsmBase, ushort id, string name) : base(fsmBase, id, name) { }

    public override void EnterFSM()
    {
        playerMove = curFsmBase.GetComponent<PlayerMove>();
        _animator?.SetFloat(FSMPlayer.SpeedParameter, playerMove?.GetCurSpeedRate() ?? 0f);
        PlayRunVoice();
    }

    public override void Update()
    {
        _animator?.SetFloat(FSMPlayer.SpeedParameter, playerMove?.GetCurSpeedRate() ?? 0f);
        float scale = curFsmBase.Scene.Time.TimeScale;
        // At a time scale of 0.5 the first frame stops the footsteps and clears the flag; later
        // frames do nothing until the scale is 1 or more again.
        if (scale < 1f && isPlayRunVoice) StopRunVoice();
        else if (scale >= 1f && !isPlayRunVoice) PlayRunVoice();
    }

    public override void ExitFSM()
    {
        _animator?.SetFloat(FSMPlayer.SpeedParameter, 0f);
        StopRunVoice();
    }

    private void PlayRunVoice()
    {
        playerMove?.OperateRunVoice(true);
        isPlayRunVoice = true;
    }

    private void StopRunVoice()
    {
        playerMove?.OperateRunVoice(false);
        isPlayRunVoice = false;
    }
}

public sealed class FSM_Jump : FSMState
{
    public FSM_Jump(FSMBase fsmBase, ushort id, string name) : base(fsmBase, id, name) { }

    public override void EnterFSM()
    {
        _animator?.SetBool(FSMPlayer.IsJumpParameter, true);
        AudioManager.Instance?.PlayVoice(AudioNameConst.JUMP, AudioType.Variable);
    }

    public override void ExitFSM() => _animator?.SetBool(FSMPlayer.IsJumpParameter, false);
}

/// <summary>The double jump: a quicker flip.</summary>
public sealed class FSM_SpecialJump : FSMState
{
    public FSM_SpecialJump(FSMBase fsmBase, ushort id, string name) : base(fsmBase, id, name) { }

    public override void EnterFSM()
    {
        _animator?.SetBool(FSMPlayer.IsSpecialJumpParameter, true);
        // Speed applies to the whole animator, not just the flip, so without the reset to 1 in
        // ExitFSM later states would also play 1.3 times as fast.
        if (_animator != null) _animator.Speed = 1.3f;
        AudioManager.Instance?.PlayVoice(AudioNameConst.JUMP, AudioType.Variable);
    }

    public override void ExitFSM()
    {
        _animator?.SetBool(FSMPlayer.IsSpecialJumpParameter, false);
        if (_animator != null) _animator.Speed = 1f;
    }
}

public sealed class FSM_Suspend : FSMState
{
    public FSM_Suspend(FSMBase fsmBase, ushort id, string name) : base(fsmBase, id, name) { }

    public override void EnterFSM() => _animator?.SetBool(FSMPlayer.IsSuspendParameter, true);
    public override void ExitFSM() => _animator?.SetBool(FSMPlayer.IsSuspendParameter, false);
}
