using System.Globalization;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>How one run of a level of the day went: how far it got (100 once finished) and the diamonds it had picked up.</summary>
public readonly record struct DailyResult(int Percent, int Diamonds)
{
    public bool Finished => Percent >= 100;

    /// <summary>A finish beats any run that did not finish; then more diamonds win among finishes, and further, then more diamonds, among the rest.</summary>
    public bool IsBetterThan(DailyResult other)
    {
        if (Finished != other.Finished) return Finished;
        if (!Finished && Percent != other.Percent) return Percent > other.Percent;
        return Diamonds > other.Diamonds;
    }
}

/// <summary>
/// The best result of each date's level, one preference per date: "DAILY_BEST_" + yyyyMMdd holding
/// "how far %,diamonds" (e.g. "64%,5", "100%,12"). Only the most recent <see cref="KeptDates"/> dates are kept,
/// so the save stays small however long the game is played. Saves without these keys read as never played.
/// </summary>
public static class DailyBest
{
    public const string KeyPrefix = "DAILY_BEST_";
    public const int KeptDates = 30;

    public static string Key(DateOnly date) => KeyPrefix + DailyLevel.DateKey(date);

    /// <summary>The stored best of <paramref name="date"/>, or null when it was never played (or its value is unreadable, warned once).</summary>
    public static DailyResult? Read(PreferenceStore store, DateOnly date)
    {
        var key = Key(date);
        if (!store.HasKey(key)) return null;
        const string notText = "\u0001";
        var text = store.GetString(key, notText);
        if (TryParse(text, out var result)) return result;
        PrefValues.Warn(store, key, text, text == notText ? "does not hold a text; the date reads as not played" : $"holds \"{text}\", not \"percent%,diamonds\"; the date reads as not played");
        return null;
    }

    /// <summary>Stores <paramref name="result"/> when it beats the date's best; true when it did.</summary>
    public static bool Record(PreferenceStore store, DateOnly date, DailyResult result)
    {
        if (Read(store, date) is { } best && !result.IsBetterThan(best)) return false;
        store.SetString(Key(date), Format(result));
        Prune(store);
        return true;
    }

    public static string Format(DailyResult result) =>
        result.Percent.ToString(CultureInfo.InvariantCulture) + "%," + result.Diamonds.ToString(CultureInfo.InvariantCulture);

    public static bool TryParse(string text, out DailyResult result)
    {
        result = default;
        int percentEnd = text.IndexOf("%,", StringComparison.Ordinal);
        if (percentEnd <= 0) return false;
        if (!int.TryParse(text.AsSpan(0, percentEnd), NumberStyles.None, CultureInfo.InvariantCulture, out int percent) || percent > 100) return false;
        if (!int.TryParse(text.AsSpan(percentEnd + 2), NumberStyles.None, CultureInfo.InvariantCulture, out int diamonds)) return false;
        result = new DailyResult(percent, diamonds);
        return true;
    }

    /// <summary>Deletes the bests of all but the most recent <see cref="KeptDates"/> dates; keys it cannot read as a date are left alone.</summary>
    private static void Prune(PreferenceStore store)
    {
        var dated = new List<(DateOnly Date, string Key)>();
        foreach (var key in store.Keys)
        {
            if (!key.StartsWith(KeyPrefix, StringComparison.Ordinal)) continue;
            if (DateOnly.TryParseExact(key.AsSpan(KeyPrefix.Length), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                dated.Add((date, key));
        }
        if (dated.Count <= KeptDates) return;
        dated.Sort(static (a, b) => b.Date.CompareTo(a.Date));
        for (int i = KeptDates; i < dated.Count; i++) store.DeleteKey(dated[i].Key);
    }
}
