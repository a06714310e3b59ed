namespace Huedasher.Game;

/// <summary>One skin of the catalogue; fields in the catalogue's order.</summary>
public sealed class SkinData
{
    /// <summary>Unique id; used in the preference keys and in the material names "Materials/skin" + id + "_r" / "_y".</summary>
    public int id { get; set; }

    /// <summary>Authoring name; never shown.</summary>
    public string skinName { get; set; } = "";

    /// <summary>Resource path of the character template for this skin.</summary>
    public string resourcePath { get; set; } = "";

    /// <summary>Atlas that holds the skin's picture, loaded from "Atlases/" + atlasName.</summary>
    public string atlasName { get; set; } = "";

    /// <summary>The skin's picture in that atlas (shop cell and preview).</summary>
    public string spriteName { get; set; } = "";

    /// <summary>Position key: the catalogue is ordered by ascending sortIndex.</summary>
    public int sortIndex { get; set; }
}

/// <summary>The catalogue data asset "ScriptObjects/SkinDataObject".</summary>
public sealed class SkinDataObject
{
    public List<SkinData> skinList { get; set; } = new();

    /// <summary>Sorts the list in place by ascending sortIndex and returns it.</summary>
    public List<SkinData> GetSkinList()
    {
        skinList ??= new List<SkinData>();
        skinList.RemoveAll(static s => s == null);
        skinList.Sort(static (a, b) => a.sortIndex.CompareTo(b.sortIndex));
        return skinList;
    }
}
