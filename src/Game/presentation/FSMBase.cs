using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// A tiny state machine: states sit in a list at the position of their id, so a change is two indexed
/// look-ups. Changing to the current state exits and re-enters it.
/// </summary>
public class FSMBase : Component
{
    public ushort curStateId;
    public readonly List<FSMState> fsmStates = new();
    public Animator? _animator;

    protected override void Update() => GetFsmBaseById(curStateId)?.Update();

    public FSMState? GetFsmBaseById(int stateId) => (uint)stateId < (uint)fsmStates.Count ? fsmStates[stateId] : null;

    public void ChangeFsm(int fsmStateId)
    {
        var current = GetFsmBaseById(curStateId);
        var next = GetFsmBaseById(fsmStateId);
        current?.ExitFSM();
        next?.EnterFSM();
        curStateId = (ushort)fsmStateId;
    }

    public void AddFsmState(FSMState fsmState) => fsmStates.Add(fsmState);

    /// <summary>Playback speed of the animation controller, clamped to -1..1.</summary>
    public void SetAnimSpeed(float speed)
    {
        if (_animator != null) _animator.Speed = Math.Clamp(speed, -1f, 1f);
    }
}
