namespace Huedasher.Game;

/// <summary>Panel kinds; each has one template under "UIPanel/".</summary>
public enum UIType
{
    UI_Null = 0,
    UI_SETTING = 1,
    UI_COMPLETE = 2,
    UI_SHOP = 3,
    UI_RELIVE = 4,
    UI_END = 5,
    UI_PAUSE = 6,
    GUIDE_1 = 7,
    GUIDE_2 = 8,
    GUIDE_3 = 9,
    GUIDE_NEW = 10,
}

/// <summary>One entry of the panel stack.</summary>
public sealed class UIClass
{
    public UIType type;
    public Huedasher.Engine.GameObject? obj;

    /// <summary>Template path of a panel kind, or null for kinds without one.</summary>
    public static string? GetTemplatePath(UIType type) => type switch
    {
        UIType.UI_SETTING => "UIPanel/SettingPanel",
        UIType.UI_COMPLETE => "UIPanel/CompletePanel",
        UIType.UI_SHOP => "UIPanel/ShopPanel",
        UIType.UI_RELIVE => "UIPanel/RelivePanel",
        UIType.UI_END => "UIPanel/EndPanel",
        UIType.UI_PAUSE => "UIPanel/PausePanel",
        UIType.GUIDE_1 => "UIPanel/Guide1",
        UIType.GUIDE_2 => "UIPanel/Guide2",
        UIType.GUIDE_3 => "UIPanel/Guide3",
        UIType.GUIDE_NEW => "UIPanel/NewGuide",
        _ => null,
    };
}
