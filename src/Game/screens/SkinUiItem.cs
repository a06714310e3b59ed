using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>Border of a shop cell: the worn skin's cell is framed in gold.</summary>
public enum SkinBorderType
{
    Normal = 0,
    Select = 1,
}

/// <summary>
/// One cell of the shop's grid: a placeholder while the skin is not owned, its picture once it is, and the
/// gold border while it is worn. A tap hands the cell to the shop, which decides.
/// </summary>
public class SkinUiItem : Component
{
    public const string TemplatePath = "Prefabs/skinUiItem";

    public string borderAtlasName = "UICommon";
    public string skinBorderName = "skinBorder";
    public string selectBorderName = "selectSkinBorader";
    public SkinBorderType curSkinBorderType = SkinBorderType.Normal;
    public Image? skinBorder;
    public GameObject? weizhiObj;
    public Image? skinImage;
    public GameObject? angleIamge;
    [TemplateIgnore] public SkinData? curSkinData;
    [TemplateIgnore] public ShopPanel? shopPanel;

    protected override void Awake() => InitComponent();

    protected override void Start() => InitUi();

    public void SetSkinData(SkinData skinData, ShopPanel panel)
    {
        curSkinData = skinData;
        shopPanel = panel;
    }

    public void InitComponent()
    {
        skinBorder = GetComponent<Image>();
        weizhiObj = Transform.Find("weizhi")?.GameObject;
        skinImage = Transform.Find("skinSprite")?.GameObject.GetComponent<Image>();
        angleIamge = Transform.Find("angleSprite")?.GameObject;
        UIEventListener.Get(GameObject, true).onClick = OnClickThis;
    }

    /// <summary>Shows the cell as the stored ownership and choice say.</summary>
    public void InitUi()
    {
        var skins = SkinDataManager.Instance;
        if (curSkinData == null || skins == null) return;
        int id = curSkinData.id;
        SetSkinBorder(id == skins.GetCurSelectSkinId() ? SkinBorderType.Select : SkinBorderType.Normal);
        if (!skins.IsSkinUnlocked(id))
        {
            weizhiObj?.SetActive(true);
            return;
        }
        weizhiObj?.SetActive(false);
        if (id == skins.angleId)
        {
            angleIamge?.SetActive(true);
            return;
        }
        if (skinImage == null) return;
        skinImage.GameObject.SetActive(true);
        // The names go through the UI's sprite lookup, which is the atlas cache.
        skinImage.Atlas = curSkinData.atlasName;
        skinImage.SpriteName = curSkinData.spriteName;
    }

    public void RefreshUi() => InitUi();

    public void SetSkinBorder(SkinBorderType skinBorderType)
    {
        if (skinBorderType == curSkinBorderType || skinBorder == null) return;
        skinBorder.Atlas = borderAtlasName;
        skinBorder.SpriteName = skinBorderType == SkinBorderType.Select ? selectBorderName : skinBorderName;
        curSkinBorderType = skinBorderType;
    }

    public void OnClickThis(GameObject obj) => shopPanel?.ClickSkin(this);

    /// <summary>Owned and not the one worn.</summary>
    public bool CanSelectThis()
    {
        var skins = SkinDataManager.Instance;
        return curSkinData != null && skins != null && skins.IsSkinUnlocked(curSkinData.id) && !skins.IsSelectSkin(curSkinData.id);
    }

    public void SelectCurSkin()
    {
        if (curSkinData == null) return;
        SkinDataManager.Instance?.SelectSkin(curSkinData.id);
        SetSkinBorder(SkinBorderType.Select);
        shopPanel?.RefreshShowImage();
    }

    public void CancelSelect() => SetSkinBorder(SkinBorderType.Normal);
}
