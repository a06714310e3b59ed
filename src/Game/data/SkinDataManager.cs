using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The skin catalogue and which skin is worn. The run reads the worn skin when the character is spawned;
/// ownership and the shop's random draw grow here with the shop work.
/// </summary>
public class SkinDataManager : Component
{
    public const string CUR_SELECTED_SKIN = "CUR_SELECTED_SKIN";
    public const string IS_SKIN_UNLOCKED = "IS_SKIN_UNLOCKED";
    public const string CatalogPath = "ScriptObjects/SkinDataObject";

    /// <summary>Character template used when no catalogue is loaded.</summary>
    public const string FallbackPlayerTemplate = "Prefabs/Skins/Player1";

    public static SkinDataManager? Instance { get; private set; }

    public int originSkinId = 1;
    public int angleId = 5;
    public List<SkinData> curSkinList = new();

    protected override void Awake()
    {
        Instance = this;
        InitSkinDataList();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void InitSkinDataList()
    {
        var asset = Scene.Resources.Load<SkinDataObject>(CatalogPath);
        curSkinList = asset?.GetSkinList() ?? new List<SkinData>();
    }

    public List<SkinData> GetSinDataList() => curSkinList;

    public SkinData? GetSkinDataById(int skinId)
    {
        foreach (var s in curSkinList)
            if (s.id == skinId) return s;
        return null;
    }

    public int GetCurSelectSkinId() => Scene.Preferences.GetInt(CUR_SELECTED_SKIN, originSkinId);

    public SkinData? GetCurSelectSkin() => GetSkinDataById(GetCurSelectSkinId());

    public void SelectSkin(int id) => Scene.Preferences.SetInt(CUR_SELECTED_SKIN, id);

    public bool IsSelectSkin(int id) => id == GetCurSelectSkinId();

    /// <summary>The worn skin's id, also when no manager is in the scene (tests, tools).</summary>
    public static int GetCurSelectSkinIdOrDefault() =>
        Instance?.GetCurSelectSkinId() ?? (GameContext.HasScene ? GameContext.Scene.Preferences.GetInt(CUR_SELECTED_SKIN, 1) : 1);
}
