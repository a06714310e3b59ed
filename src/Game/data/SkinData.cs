namespace Huedasher.Game;

/// <summary>One skin of the catalogue.</summary>
public sealed class SkinData
{
    public int id { get; set; }
    public string skinName { get; set; } = "";
    public string resourcePath { get; set; } = "";
    public string atlasName { get; set; } = "";
    public string spriteName { get; set; } = "";
    public int sortIndex { get; set; }
}

/// <summary>The catalogue data asset "ScriptObjects/SkinDataObject".</summary>
public sealed class SkinDataObject
{
    public List<SkinData> skinList { get; set; } = new();

    /// <summary>Sorts the list in place by ascending sortIndex and returns it.</summary>
    public List<SkinData> GetSkinList()
    {
        skinList.Sort(static (a, b) => a.sortIndex - b.sortIndex);
        return skinList;
    }
}
