using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The diamond balance, the sound and vibration switches and the colour-blind aid. A plain object: everything
/// lives in the running scene's preference store and is read on every access, so it never holds stale values,
/// also when the scene changes. Without a running scene reads give the defaults and writes are dropped.
/// </summary>
public sealed class UserDataManager
{
    public const string IS_CLOSE_VOICE = PrefKeys.IS_CLOSE_VOICE;
    public const string IS_CLOSE_SHAKE = PrefKeys.IS_CLOSE_SHAKE;
    public const string LOCAL_DIAMOND_NUM = PrefKeys.LOCAL_DIAMOND_NUM;
    public const string IS_COLOR_BLIND_AID = PrefKeys.IS_COLOR_BLIND_AID;

    private static UserDataManager? instance;

    private UserDataManager()
    {
    }

    public static UserDataManager Instance => instance ??= new UserDataManager();

    private static PreferenceStore? Store => GameContext.HasScene ? GameContext.Scene.Preferences : null;

    /// <summary>
    /// Sound switched off: "IS_CLOSE_VOICE" holds 1 (also as 1.0 or "1"); anything else is sound on. The only
    /// reading of the switch: the audio sources and the settings screen both ask here.
    /// </summary>
    public bool IsCloseVoice
    {
        get => Store is { } store && PrefValues.ReadBool(store, IS_CLOSE_VOICE);
        set
        {
            if (Store is not { } store) return;
            PrefValues.WriteBool(store, IS_CLOSE_VOICE, value);
            // What already plays follows the switch at once.
            AudioManager.Instance?.RefreshAudioSources();
        }
    }

    /// <summary>Vibration switched off: "IS_CLOSE_SHAKE" equals 1. Read by every vibration request.</summary>
    public bool IsCloseShake
    {
        get => Store is { } store && PrefValues.ReadBool(store, IS_CLOSE_SHAKE);
        set
        {
            if (Store is { } store) PrefValues.WriteBool(store, IS_CLOSE_SHAKE, value);
        }
    }

    /// <summary>
    /// The colour-blind aid: "IS_COLOR_BLIND_AID" equals 1. Writing it shows or hides the patterns of the
    /// running scene at once, on the boards and the runner already built.
    /// </summary>
    public bool IsColorBlindAid
    {
        get => Store is { } store && PrefValues.ReadBool(store, IS_COLOR_BLIND_AID);
        set
        {
            if (Store is not { } store) return;
            PrefValues.WriteBool(store, IS_COLOR_BLIND_AID, value);
            GameContext.Scene.Render.Settings.ShowPatterns = value;
        }
    }

    /// <summary>
    /// The balance. Reading never gives less than 0; a balance stored as a decimal or as text is read as the
    /// number it holds. Writing stores the value as given: only <see cref="OperateDiamondNum"/> writes it.
    /// </summary>
    public int DiamondNum
    {
        get => Store is { } store ? PrefValues.ReadInt(store, LOCAL_DIAMOND_NUM, 0, 0, int.MaxValue) : 0;
        set => Store?.SetInt(LOCAL_DIAMOND_NUM, value);
    }

    /// <summary>Adds <paramref name="num"/> (negative to spend), never below 0 nor past the integer range, and refreshes the menu's counter.</summary>
    public void OperateDiamondNum(int num)
    {
        long sum = (long)DiamondNum + num;
        DiamondNum = (int)Math.Clamp(sum, 0L, int.MaxValue);
        MainUi.Instance?.RefreshDiamondNum();
    }
}
