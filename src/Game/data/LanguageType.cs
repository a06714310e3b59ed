namespace Huedasher.Game;

/// <summary>
/// The display languages. The names are the stored form of the setting and the object names of the
/// settings screen's language buttons, so they never change; the values follow the table's columns.
/// </summary>
public enum LanguageType
{
    ENGLISH = 0,
    CHINESE = 1,
    TRADITIONCN = 2,
    FRENCH = 3,
    JAPAN = 4,
    KOREA = 5,
    PORTUGUESE = 6,
    SPANISH = 7,
    GERMAN = 8,
}
