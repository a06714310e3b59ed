using System.Globalization;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The skin catalogue, which skins are owned and which one is worn. The catalogue is the data
/// asset "SkinDataObject", sorted by sortIndex; ownership and the choice live in the preference store and
/// are read on every query.
/// </summary>
public class SkinDataManager : Component
{
    public const string CUR_SELECTED_SKIN = PrefKeys.CUR_SELECTED_SKIN;
    public const string IS_SKIN_UNLOCKED = PrefKeys.IS_SKIN_UNLOCKED;
    public const string CatalogName = "SkinDataObject";
    public const string CatalogPath = ScriptObjectManager.Folder + CatalogName;

    /// <summary>Id of the skin every player owns when no catalogue is loaded.</summary>
    public const int DefaultOriginSkinId = 1;

    /// <summary>Character template used when no catalogue is loaded.</summary>
    public const string FallbackPlayerTemplate = "Prefabs/Skins/Player1";

    public static SkinDataManager? Instance { get; private set; }

    /// <summary>The skin every player owns and wears until another is chosen.</summary>
    public int originSkinId = DefaultOriginSkinId;

    /// <summary>The skin whose owned shop cell shows the cell's own "angleSprite" picture.</summary>
    public int angleId = 5;

    public List<SkinData> curSkinList = new();

    private int? warnedWornId;

    protected override void Awake()
    {
        Instance = this;
        InitSkinDataList();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Loads and sorts the catalogue; a catalogue with repeated ids or sort keys, or without the origin skin, is reported.</summary>
    public void InitSkinDataList()
    {
        var asset = ScriptObjectManager.Instance.GetScriptObjectByName<SkinDataObject>(CatalogName);
        if (asset == null) Scene.Log.Error($"No skin catalogue at '{CatalogPath}'; only the fallback character can be worn.");
        curSkinList = asset?.GetSkinList() ?? new List<SkinData>();
        var ids = new HashSet<int>();
        var sortKeys = new HashSet<int>();
        foreach (var s in curSkinList)
        {
            if (!ids.Add(s.id)) Scene.Log.Warning($"Skin catalogue {CatalogPath}.json: id {s.id} is listed more than once; the first one counts.");
            if (!sortKeys.Add(s.sortIndex)) Scene.Log.Warning($"Skin catalogue {CatalogPath}.json: sortIndex {s.sortIndex} is used more than once; those skins come in any order.");
        }
        if (asset != null && !ids.Contains(originSkinId)) Scene.Log.Warning($"Skin catalogue {CatalogPath}.json has no origin skin {originSkinId}.");
    }

    /// <summary>The catalogue, nothing else.</summary>
    public List<SkinData> GetSinDataList() => curSkinList;

    /// <summary>Flags the origin skin as owned, then gives the catalogue.</summary>
    public List<SkinData> GetSkinDataList()
    {
        SetSkinUnlockSta(originSkinId, true);
        return curSkinList;
    }

    /// <summary>First skin in catalogue order with that id; null when there is none.</summary>
    public SkinData? GetSkinDataById(int skinId)
    {
        foreach (var s in curSkinList)
            if (s.id == skinId) return s;
        return null;
    }

    public int GetCurSelectSkinId() => PrefValues.ReadInt(Scene.Preferences, CUR_SELECTED_SKIN, originSkinId);

    /// <summary>The worn skin, or null when the stored id names no catalogue skin (the shop then selects nothing).</summary>
    public SkinData? GetCurSelectSkin() => GetSkinDataById(GetCurSelectSkinId());

    /// <summary>
    /// The skin to dress the character in: the worn skin, or the origin skin (with a warning, once) when the
    /// stored id names no catalogue skin. The stored choice is left as it is.
    /// </summary>
    public SkinData? GetWornSkinOrOrigin()
    {
        int id = GetCurSelectSkinId();
        var skin = GetSkinDataById(id);
        if (skin != null) return skin;
        if (warnedWornId != id)
        {
            warnedWornId = id;
            Scene.Log.Warning($"The worn skin {id} is not in the catalogue; the character wears the origin skin {originSkinId}.");
        }
        return GetSkinDataById(originSkinId);
    }

    /// <summary>Stores the worn skin; ownership is the caller's business (the shop only selects owned skins).</summary>
    public void SelectSkin(int id) => Scene.Preferences.SetInt(CUR_SELECTED_SKIN, id);

    public bool IsSelectSkin(int id) => id == GetCurSelectSkinId();

    public bool IsSkinUnlocked(int id) => PrefValues.ReadBool(Scene.Preferences, PrefKeys.IsSkinUnlocked(id));

    /// <summary>Stores the ownership flag; owning any skin but the origin one sends "TK_GET_SKIN" with its id.</summary>
    public void SetSkinUnlockSta(int id, bool isUnlock)
    {
        PrefValues.WriteBool(Scene.Preferences, PrefKeys.IsSkinUnlocked(id), isUnlock);
        if (isUnlock && id != originSkinId)
            TalkingDataManager.TkEvent(TalkingDataManager.TK_GET_SKIN, id.ToString(CultureInfo.InvariantCulture));
    }

    public int GetUnlockSkinNum()
    {
        int n = 0;
        foreach (var s in curSkinList)
            if (IsSkinUnlocked(s.id)) n++;
        return n;
    }

    /// <summary>True when every catalogue skin is owned (also for an empty catalogue).</summary>
    public bool HaveUnlockAllSkin()
    {
        foreach (var s in curSkinList)
            if (!IsSkinUnlocked(s.id)) return false;
        return true;
    }

    /// <summary>Flags the origin skin as owned, then gives the skins not owned, in catalogue order.</summary>
    public List<SkinData> GetLockSkinList()
    {
        SetSkinUnlockSta(originSkinId, true);
        var locked = new List<SkinData>();
        foreach (var s in curSkinList)
            if (!IsSkinUnlocked(s.id)) locked.Add(s);
        return locked;
    }

    /// <summary>
    /// Grants one skin not yet owned, each with the same chance, and returns its id; the worn skin does not
    /// change. When every skin is owned already nothing is granted: the draw logs a warning and returns -1
    /// (callers test <see cref="HaveUnlockAllSkin"/> first).
    /// </summary>
    public int GetSkinRandom()
    {
        var locked = GetLockSkinList();
        if (locked.Count == 0)
        {
            Scene.Log.Warning("A random skin was drawn while every skin is owned; nothing was granted.");
            return -1;
        }
        var skin = locked[Scene.Random.Range(0, locked.Count)];
        SetSkinUnlockSta(skin.id, true);
        return skin.id;
    }

    /// <summary>Clears every catalogue skin's ownership flag, the origin skin's included; the worn skin stays.</summary>
    public void CloseAllSkin()
    {
        foreach (var s in curSkinList) SetSkinUnlockSta(s.id, false);
    }

    /// <summary>
    /// Id of the skin the character is dressed in, also when no manager is in the scene (tests, tools): the
    /// worn skin, or the origin skin when the stored id names no catalogue skin.
    /// </summary>
    public static int GetCurSelectSkinIdOrDefault()
    {
        if (Instance != null) return Instance.GetWornSkinOrOrigin()?.id ?? Instance.originSkinId;
        return GameContext.HasScene ? PrefValues.ReadInt(GameContext.Scene.Preferences, CUR_SELECTED_SKIN, DefaultOriginSkinId) : DefaultOriginSkinId;
    }
}
