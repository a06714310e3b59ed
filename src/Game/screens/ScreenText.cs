using System.Globalization;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>Puts a translated text and its language's font on a label.</summary>
public static class ScreenText
{
    public static void Set(Label? label, string key)
    {
        var lang = LanguageManager.Instance;
        if (label == null || lang == null) return;
        label.Text = lang.GetLanguageByKey(key);
        label.Font = lang.GetCurFontPath();
    }

    /// <summary>A text with a number in it ("Level {0}"): the number goes where the language puts it.</summary>
    public static void Set(Label? label, string key, int number)
    {
        var lang = LanguageManager.Instance;
        if (label == null || lang == null) return;
        label.Text = lang.GetLanguageByKey(key).Replace(LanguageManager.NumberSlot, number.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        label.Font = lang.GetCurFontPath();
    }
}
