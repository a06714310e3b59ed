using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>One state of an <see cref="FSMBase"/>; created once and re-entered as often as needed.</summary>
public class FSMState
{
    public ushort stateId;
    public string _name;
    public FSMBase curFsmBase;
    public Animator? _animator;

    public FSMState(FSMBase fsmBase, ushort id, string name)
    {
        curFsmBase = fsmBase;
        stateId = id;
        _name = name;
        _animator = fsmBase._animator;
    }

    public virtual void EnterFSM() { }
    public virtual void ExitFSM() { }
    public virtual void Update() { }
}
