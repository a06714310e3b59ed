using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Hands the character's <see cref="Animator"/> its controller: idle, run, jump, flip (the double jump) and
/// fall, driven by the four parameters <see cref="FSMPlayer"/> writes. Every skin shares one rig layout:
/// a "Body" pivot (the coloured torso) carrying "Head", "ArmL", "ArmR", "LegL" and "LegR" pivots, so the
/// clips fit every skin and the flip turns the whole figure around the torso.
/// </summary>
public class CharacterRig : Component
{
    public const string IdleState = "Idle";
    public const string RunState = "Run";
    public const string JumpState = "Jump";
    public const string FlipState = "Flip";
    public const string FallState = "Fall";

    /// <summary>Run rate below which the character counts as standing.</summary>
    public const float MovingThreshold = 0.05f;

    // Plain data shared by every character; each animator keeps its own time and parameter values.
    private static readonly Lazy<AnimatorController> shared = new(BuildController);

    public static AnimatorController SharedController => shared.Value;

    protected override void Awake()
    {
        var animator = GetComponent<Animator>() ?? GameObject.AddComponent<Animator>();
        animator.Controller = SharedController;
    }

    public static AnimatorController BuildController()
    {
        var c = new AnimatorController("Character");
        c.AddFloat(FSMPlayer.SpeedParameter);
        c.AddBool(FSMPlayer.IsJumpParameter);
        c.AddBool(FSMPlayer.IsSpecialJumpParameter);
        c.AddBool(FSMPlayer.IsSuspendParameter);

        var idle = c.AddState(IdleState, CharacterClips.Idle());
        var run = c.AddState(RunState, CharacterClips.Run());
        run.SpeedParameter = FSMPlayer.SpeedParameter;
        var jump = c.AddState(JumpState, CharacterClips.Jump());
        var flip = c.AddState(FlipState, CharacterClips.Flip());
        var fall = c.AddState(FallState, CharacterClips.Fall());
        c.DefaultState = idle;

        // The double jump wins over everything, then the first jump; neither restarts itself.
        c.AddAnyStateTransition(flip).If(FSMPlayer.IsSpecialJumpParameter).WithDuration(0.05f);
        c.AddAnyStateTransition(jump).If(FSMPlayer.IsJumpParameter).WithDuration(0.08f);

        idle.AddTransition(fall).If(FSMPlayer.IsSuspendParameter).WithDuration(0.15f);
        idle.AddTransition(run).When(FSMPlayer.SpeedParameter, AnimatorConditionMode.Greater, MovingThreshold).WithDuration(0.12f);

        // Walking off an edge leaves "Speed" at 0 too, so the fall is tested before the stop.
        run.AddTransition(fall).If(FSMPlayer.IsSuspendParameter).WithDuration(0.15f);
        run.AddTransition(idle).When(FSMPlayer.SpeedParameter, AnimatorConditionMode.Less, MovingThreshold).WithDuration(0.2f);

        jump.AddTransition(fall).If(FSMPlayer.IsSuspendParameter).WithDuration(0.25f);
        jump.AddTransition(run).When(FSMPlayer.SpeedParameter, AnimatorConditionMode.Greater, MovingThreshold).WithDuration(0.08f);

        // The flip finishes its turn before it hands over to the fall; a landing cuts it short.
        flip.AddTransition(fall).If(FSMPlayer.IsSuspendParameter).WithExitTime(1f).WithDuration(0.15f);
        flip.AddTransition(run).When(FSMPlayer.SpeedParameter, AnimatorConditionMode.Greater, MovingThreshold).WithDuration(0.08f);

        fall.AddTransition(run).When(FSMPlayer.SpeedParameter, AnimatorConditionMode.Greater, MovingThreshold).WithDuration(0.08f);
        fall.AddTransition(idle).IfNot(FSMPlayer.IsSuspendParameter).When(FSMPlayer.SpeedParameter, AnimatorConditionMode.Less, MovingThreshold).WithDuration(0.2f);
        return c;
    }
}
