namespace Huedasher.Game;

/// <summary>States of the character's animation machine; the value is the state's id and list position.</summary>
public enum FSMPlayerType
{
    FSM_IDLE = 0,
    FSM_RUN = 1,
    FSM_JUMP = 2,
    FSM_SPECIAL_JUMP = 3,
    FSM_SUSPEND = 4,
}
