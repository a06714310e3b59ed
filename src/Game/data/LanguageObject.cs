namespace Huedasher.Game;

/// <summary>One row of the translation table: a text key and its text in each language, in the order of <see cref="LanguageType"/>.</summary>
public sealed class LanguageData
{
    public string key { get; set; } = "";
    public string? English { get; set; }
    public string? Chinese { get; set; }
    public string? TraiditionCn { get; set; }
    public string? French { get; set; }
    public string? Japan { get; set; }
    public string? Korea { get; set; }
    public string? Portuguese { get; set; }
    public string? Spanish { get; set; }
    public string? German { get; set; }

    /// <summary>
    /// The raw cell for a language, "<n" markers included; null when the row has no such cell (or the
    /// value is not a language), which is different from a cell left empty on purpose.
    /// </summary>
    public string? GetText(LanguageType language) => language switch
    {
        LanguageType.ENGLISH => English,
        LanguageType.CHINESE => Chinese,
        LanguageType.TRADITIONCN => TraiditionCn,
        LanguageType.FRENCH => French,
        LanguageType.JAPAN => Japan,
        LanguageType.KOREA => Korea,
        LanguageType.PORTUGUESE => Portuguese,
        LanguageType.SPANISH => Spanish,
        LanguageType.GERMAN => German,
        _ => null,
    };
}

/// <summary>The translation table data asset "ScriptObjects/LanguageObject".</summary>
public sealed class LanguageObject
{
    public List<LanguageData> languageDataList { get; set; } = new();

    /// <summary>
    /// The asset's own list, shared by everyone who asks: callers read it and never change it. A file whose
    /// list is null reads as an empty table.
    /// </summary>
    public List<LanguageData> GetCurLanguageList() => languageDataList ??= new();
}
