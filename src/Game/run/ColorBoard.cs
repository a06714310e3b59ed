/*
 * Compares the runner's colour with the board's only as a contact begins; a switch made while
 * already touching is left to ColorControl.ChangeColor, and AutoPlayer reads the board's colour to
 * decide its taps.
 */
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>A board of one colour: touching it in the other colour kills the runner.</summary>
public class ColorBoard : Component
{
    public Transform? relivePos;
    public ColorType curColorType = ColorType.YELLOW;

    public ColorType CurColorType => curColorType;

    protected override void Awake() => relivePos = Transform.Find("relivePos");

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (!other.CompareTag(TagsAndLayers.PLAYER)) return;
        // Played before the colours are compared, so a fatal touch sounds too.
        AudioManager.Instance?.PlayVoice(AudioNameConst.DOWN_FLOOR, AudioType.Variable);
        var player = other.GetComponent<PlayerMove>();
        var color = other.GetComponent<ColorControl>();
        if (player == null || color == null) return;
        if (color.CurColorType != curColorType)
        {
            player.PlayerDied();
            return;
        }
        var effects = other.GetComponent<EffectControl>();
        // Reached only when the colours match, so the board's colour is also the runner's.
        effects?.ShowTrailEff(curColorType);
        effects?.ShowCrashEffect(curColorType);
    }
}
