/*
 * Holds clip names as compile-time constants; named looping sources are keyed by clip name with
 * ordinal comparison, so a change of letter case yields a different key.
 */
namespace Huedasher.Game;

/// <summary>Names of every sound clip ("Voices/" + name).</summary>
public static class AudioNameConst
{
    public const string MAIN = "main";
    public const string GAMING = "gaming";
    public const string RUN = "run";
    public const string SPEED = "speed";
    public const string JUMP = "jump";
    public const string CHANGE_COLOR = "changeColor";
    public const string DIED = "died";
    public const string DOWN_FLOOR = "downFloor";
    public const string GET_DIAMOND = "getDiamond";
    public const string BUTTON = "button";
    public const string DIAMOND_EFF = "diamondEff";
    /// <summary>
    /// Starts with a capital, unlike the other names here; keep the case exactly.
    /// </summary>
    public const string SHOW_UI = "ShowUi";
    public const string FIRE_BOMB = "fireBomb";
}
