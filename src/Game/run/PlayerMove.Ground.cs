using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

public partial class PlayerMove
{
    private readonly List<Collider> probeHits = new(8);

    /// <summary>
    /// The board under the feet, found with a world-aligned box at "checkFoot" on the "Terrain" layer;
    /// also registers landings and take-offs. Null in the air.
    /// </summary>
    public GameObject? CheckIsGround()
    {
        if (checkBox == null) return null;
        var center = checkBox.Transform.Position;
        var half = checkBox.Size * 0.5f;
        Scene.Physics.OverlapBox(center, half, Quaternion.Identity, 1 << TagsAndLayers.TerrainLayer, probeHits);
        if (probeHits.Count > 0)
        {
            var ground = probeHits[0].GameObject;
            bool running = fsmPlayer == null || fsmPlayer.CurState == FSMPlayerType.FSM_RUN;
            if ((curStatus != PlayerStatus.RUN_STATUS || !running) && ground != terrainCheckBuff) ResetStatus();
            isOnRotateBoard = ground.CompareTag(TagsAndLayers.ROTATE_BOARD);
            return ground;
        }

        terrainCheckBuff = null;
        isOnRotateBoard = false;
        curStatus = PlayerStatus.SUSPEND_STATUS;
        effectControl?.CloseTrailEff();
        if (fsmPlayer != null && fsmPlayer.CurState != FSMPlayerType.FSM_SUSPEND && rigidBody != null && rigidBody.Velocity.Y < 0f)
            fsmPlayer.ChangeFsm((int)FSMPlayerType.FSM_SUSPEND);
        return null;
    }

    /// <summary>Kills the runner when the board under it now has the other colour.</summary>
    public void CheckCurGroundColor()
    {
        var ground = CheckIsGround();
        var board = ground?.GetComponent<ColorBoard>();
        if (board != null && colorControl != null && board.CurColorType != colorControl.CurColorType) PlayerDied();
    }

    /// <summary>The death sequence; runs once per death and never after the finish line.</summary>
    public void PlayerDied()
    {
        if (levelControl != null && levelControl.IsLevelFinish) return;
        if (curStatus == PlayerStatus.DIED_STATUS) return;
        OperateSpeedVoice(false);
        OperateRunVoice(false);
        AudioManager.Instance?.PlayVoice(AudioNameConst.DIED, AudioType.Variable);
        curStatus = PlayerStatus.DIED_STATUS;
        curJumpStatus = JumpStatus.NONE_STATUS;
        curSpeedStatus = SpeedStatus.NONE_STATUS;
        effectControl?.CloseAllEffect();
        if (rigidBody != null) rigidBody.Velocity = Vector3.Zero;
        effectControl?.ShowDiedEff(colorControl?.CurColorType ?? ColorType.YELLOW);
        GameObject.SetActive(false);
        if (isInGuide)
        {
            EndGuide();
            Util.SetTimeScale(1f);
            UIManager.Instance?.PopAll();
        }
        // A death between a slow-down trigger and its tutorial would leave the world at half speed,
        // and the relive countdown with it. A paused game stays paused.
        else if (Scene.Time.TimeScale > 0f && Scene.Time.TimeScale < 1f) Util.SetTimeScale(1f);
        if (playerRotate != null) playerRotate.isStartRotate = false;
        LevelManager.Instance?.FailedThisLevel();
    }

    /// <summary>During a boost, diamonds inside a box turned with the runner start flying to it.</summary>
    private void CheckAttractDiam()
    {
        if (curSpeedStatus != SpeedStatus.ACCESS_STATUS || attractPos == null) return;
        Scene.Physics.OverlapBox(attractPos.Position, attractBoxSize, Transform.Rotation, 1 << TagsAndLayers.DiamondLayer, probeHits);
        for (int i = 0; i < probeHits.Count; i++)
            probeHits[i].GameObject.GetComponent<DiamondProp>()?.SetAttract(Transform);
    }
}
