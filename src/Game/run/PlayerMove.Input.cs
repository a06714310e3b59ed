using Huedasher.Engine;

namespace Huedasher.Game;

public partial class PlayerMove
{
    /// <summary>One colour switch per new touch; in level 1 only a waiting tutorial accepts taps.</summary>
    private void NewInputLogic()
    {
        var input = Scene.Input;
        // Space the screens acted on (the menu's Space that started this run) is not also a tap.
        bool began = input.GetKeyDown(Key.Space) && !input.IsKeyTaken(Key.Space);
        if (!began && input.TouchCount > 0)
        {
            // A press that landed on a button belongs to the UI, never to the run.
            var touch = input.GetTouch(0);
            began = touch.Phase == TouchPhase.Began && !input.IsPointerOverUi(touch.FingerId);
        }
        if (!began) return;
        if (!LevelManager.TapsNeedTutorial || isInGuide) ChangeColor();
    }

    public void ChangeColor()
    {
        if (curStatus == PlayerStatus.DIED_STATUS) return;
        if (isStopPlayer || isInGuide)
        {
            var top = UIManager.Instance?.PeekUi();
            top?.obj?.GetComponent<NewGuide>()?.InputRight();
        }
        colorControl?.ChangeColor(true);
    }

    /// <summary>Called by jump triggers: first jump, double jump, or nothing after the second.</summary>
    public void JudgeJump()
    {
        if (curStatus == PlayerStatus.DIED_STATUS || rigidBody == null) return;
        if (isStopPlayer || isInGuide)
        {
            var guide = UIManager.Instance?.PeekUi()?.obj?.GetComponent<Guide>();
            if (guide != null)
            {
                if (!guide.ExpectsUp) return;
                guide.InputRight();
            }
        }
        float s = GetCurSpeedMove();
        var f = Transform.Forward;
        switch (curJumpStatus)
        {
            case JumpStatus.NONE_STATUS:
                terrainCheckBuff = CheckIsGround();
                curJumpStatus = JumpStatus.JUMP_ONE;
                fsmPlayer?.ChangeFsm((int)FSMPlayerType.FSM_JUMP);
                break;
            case JumpStatus.JUMP_ONE:
                curJumpStatus = JumpStatus.JUMP_TWO;
                fsmPlayer?.ChangeFsm((int)FSMPlayerType.FSM_SPECIAL_JUMP);
                break;
            default:
                return;
        }
        var h = s < normalSpeedZ ? f * normalSpeedZ : f * s;
        rigidBody.Velocity = new System.Numerics.Vector3(h.X, jumpSpeedY, h.Z);
    }
}
