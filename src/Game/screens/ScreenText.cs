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
}
