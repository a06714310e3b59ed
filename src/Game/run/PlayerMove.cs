using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Drives the runner: each frame it reads taps, pulls diamonds in during a boost, probes the ground and
/// writes the body's horizontal velocity from the speed state. Vertical speed is left to gravity and jumps.
/// Input and jumps are in PlayerMove.Input.cs, ground, colour check and death in PlayerMove.Ground.cs.
/// </summary>
public partial class PlayerMove : Component
{
    public float normalSpeedZ = 10f;
    public float fastSpeed = 18f;
    public float fastTime;
    public float fastTimer;
    public float slowSpeedZ = 12f;
    public float jumpSpeedY = 9f;
    public Rigidbody? rigidBody;
    public PlayerStatus curStatus = PlayerStatus.RUN_STATUS;
    public JumpStatus curJumpStatus = JumpStatus.NONE_STATUS;
    public SpeedStatus curSpeedStatus = SpeedStatus.NONE_STATUS;
    public ColorControl? colorControl;
    public BoxCollider? checkBox;
    public bool isOnRotateBoard;
    public Transform? cameraPos;
    public SimpleAnimation? cameraPosAnim;
    public FSMPlayer? fsmPlayer;
    public EffectControl? effectControl;
    public LevelControl? levelControl;
    public GameObject? terrainCheckBuff;
    public bool isStopPlayer;
    public bool isInGuide;
    public Vector3 stopSpeed;
    public Transform? attractPos;
    public Vector3 attractBoxSize = new(5f, 6f, 6f);
    public PlayerRotate? playerRotate;

    /// <summary>How far below its spawn height the runner may fall before the run ends, for levels without water.</summary>
    public float fallDeathDepth = 40f;

    protected override void Awake()
    {
        colorControl = GetComponent<ColorControl>();
        rigidBody = GetComponent<Rigidbody>();
        checkBox = Transform.Find("checkFoot")?.GameObject.GetComponent<BoxCollider>();
        fsmPlayer = GetComponent<FSMPlayer>();
        effectControl = GetComponent<EffectControl>();
        cameraPos = Transform.Find("cameraPos");
        cameraPosAnim = cameraPos?.GameObject.GetComponent<SimpleAnimation>();
        playerRotate = GetComponent<PlayerRotate>();
        attractPos = Transform.Find("attractTrigger");
        if (rigidBody == null) Scene.Log.Error($"Player '{Name}' has no Rigidbody; it cannot run.");
        if (checkBox == null) Scene.Log.Error($"Player '{Name}' has no child 'checkFoot' with a BoxCollider; it cannot find the ground.");
    }

    protected override void Start()
    {
        var follow = Scene.FindObjectOfType<FollowPlayer>();
        if (follow != null && cameraPos != null) follow.SetCameraPos(cameraPos);
    }

    public void SetLevelControl(LevelControl level) => levelControl = level;

    protected override void Update()
    {
        if (levelControl == null || !levelControl.IsLevelStart || levelControl.IsLevelFinish) return;
        if (curStatus == PlayerStatus.DIED_STATUS) return;
        if (Scene.Time.TimeScale != 0f) NewInputLogic();
        CheckAttractDiam();
        // A tap may have killed the runner just now; a dead runner keeps its zero velocity.
        if (curStatus == PlayerStatus.DIED_STATUS) return;
        if (!isStopPlayer)
        {
            CheckIsGround();
            MoveLogic();
        }
        // A fall with nothing below would never end the run.
        if (levelControl.bornPos != null && Transform.Position.Y < levelControl.bornPos.Position.Y - fallDeathDepth) PlayerDied();
    }

    /// <summary>Signed horizontal speed along forward: negative when moving more than 90° away from it.</summary>
    public float GetCurSpeedMove()
    {
        if (rigidBody == null) return 0f;
        var up = Transform.Up;
        var vel = rigidBody.Velocity;
        var v = vel - Vector3.Dot(vel, up) * up;
        float length = v.Length();
        if (length < 1e-6f) return 0f;
        float cos = Vector3.Dot(Vector3.Normalize(v), Transform.Forward);
        return cos >= -1e-6f ? length : -length;
    }

    public float GetCurSpeedRate() => normalSpeedZ > 0f ? GetCurSpeedMove() / normalSpeedZ : 0f;

    private void MoveLogic()
    {
        if (rigidBody == null) return;
        float s = GetCurSpeedMove();
        var f = Transform.Forward;
        float dt = Scene.Time.DeltaTime;
        var h = isOnRotateBoard ? f * s : f * MathF.Abs(s);
        switch (curSpeedStatus)
        {
            case SpeedStatus.SLOW_STATUS:
                if (s > normalSpeedZ)
                {
                    float slowed = s - slowSpeedZ * dt;
                    if (slowed < normalSpeedZ)
                    {
                        curSpeedStatus = SpeedStatus.NONE_STATUS;
                        OperateSpeedVoice(false);
                        slowed = normalSpeedZ;
                    }
                    h = f * slowed;
                }
                else
                {
                    OperateSpeedVoice(false);
                    curSpeedStatus = SpeedStatus.NONE_STATUS;
                    h = f * normalSpeedZ;
                }
                break;
            case SpeedStatus.ACCESS_STATUS:
                fastTimer += dt;
                if (fastTimer >= fastTime)
                {
                    curSpeedStatus = SpeedStatus.SLOW_STATUS;
                    effectControl?.ShowSpeedEffect(false);
                }
                if (!isOnRotateBoard) h = f * fastSpeed;
                break;
            default:
                if (curStatus == PlayerStatus.RUN_STATUS && curJumpStatus == JumpStatus.NONE_STATUS && (s > normalSpeedZ || !isOnRotateBoard))
                    h = f * normalSpeedZ;
                break;
        }
        SetHorizontalVelocity(h);
    }

    private void SetHorizontalVelocity(Vector3 h)
    {
        if (rigidBody == null) return;
        var v = rigidBody.Velocity;
        rigidBody.Velocity = new Vector3(h.X, v.Y, h.Z);
    }

    /// <summary>Starts or restarts a boost of <paramref name="time"/> seconds.</summary>
    public void FastSpeed(float time)
    {
        OperateSpeedVoice(true);
        curSpeedStatus = SpeedStatus.ACCESS_STATUS;
        effectControl?.ShowSpeedEffect(true);
        SetHorizontalVelocity(Transform.Forward * fastSpeed);
        fastTimer = 0f;
        fastTime = time;
    }

    /// <summary>Landing: back to running unless dead; the run state is entered again even if current.</summary>
    public void ResetStatus()
    {
        if (curStatus == PlayerStatus.DIED_STATUS) return;
        curStatus = PlayerStatus.RUN_STATUS;
        curJumpStatus = JumpStatus.NONE_STATUS;
        fsmPlayer?.ChangeFsm((int)FSMPlayerType.FSM_RUN);
    }

    /// <summary>
    /// A relive put the runner on a board: running again from there, the run state (and its footsteps)
    /// entered afresh, since the death stopped the footsteps behind the state's back.
    /// </summary>
    public void BackToRun()
    {
        curStatus = PlayerStatus.RUN_STATUS;
        terrainCheckBuff = null;
        ResetStatus();
    }

    public void StopPlayerBehav()
    {
        isStopPlayer = true;
        stopSpeed = rigidBody?.Velocity ?? Vector3.Zero;
        if (rigidBody != null) rigidBody.Constraints = RigidbodyConstraints.FreezeAll;
        fsmPlayer?.SetAnimSpeed(0f);
        OperateRunVoice(false);
    }

    public void ContinuePlayerBehav()
    {
        isStopPlayer = false;
        if (rigidBody != null)
        {
            rigidBody.Constraints = RigidbodyConstraints.FreezeRotation;
            rigidBody.Velocity = stopSpeed;
        }
        fsmPlayer?.SetAnimSpeed(1f);
        if (fsmPlayer?.CurState == FSMPlayerType.FSM_RUN) OperateRunVoice(true);
    }

    /// <summary>Freezes the runner at the finish and plays the finishing camera move.</summary>
    public void FinishLevelStop()
    {
        if (rigidBody != null) rigidBody.Constraints = RigidbodyConstraints.FreezeAll;
        var animator = GetComponent<Animator>();
        if (animator != null) animator.Speed = 0f;
        cameraPosAnim?.Play();
        OperateSpeedVoice(false);
        OperateRunVoice(false);
        effectControl?.CloseAllEffect();
    }

    public void OperateRunVoice(bool isPlay) => OperateLoop(AudioNameConst.RUN, isPlay);
    public void OperateSpeedVoice(bool isPlay) => OperateLoop(AudioNameConst.SPEED, isPlay);

    public void CloseAllAudio()
    {
        OperateSpeedVoice(false);
        OperateRunVoice(false);
    }

    private void OperateLoop(string clip, bool isPlay)
    {
        var audio = AudioManager.Instance;
        if (audio == null) return;
        if (isPlay) audio.PlayVoice(clip, AudioType.UnVariable, Transform);
        else audio.StopVoice(audio.PathName(clip, Transform));
    }

    public void BeInGuide()
    {
        isInGuide = true;
        OperateRunVoice(false);
    }

    public void EndGuide()
    {
        isInGuide = false;
        if (fsmPlayer?.CurState == FSMPlayerType.FSM_RUN) OperateRunVoice(true);
    }
}
