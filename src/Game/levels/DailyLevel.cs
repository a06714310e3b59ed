using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The level of the day: the level generator composes it from the calendar date alone, so every player gets
/// the same track on the same date. The generator runs in a scene of its own, seeded from the date, so neither
/// the game's random source nor anything else the game has done changes what it builds.
/// </summary>
public static class DailyLevel
{
    /// <summary>The generator builds the day's level with this level number's parameters: the middle of the sequence.</summary>
    public const int GeneratorLevelNumber = 30;

    /// <summary>The day's level object is named this followed by the date as yyyyMMdd.</summary>
    public const string NamePrefix = "Daily";

    /// <summary>How a date is written on the command line.</summary>
    public const string DateFormat = "yyyy-MM-dd";

    // Keeps the day's seeds apart from the small seeds used elsewhere (--seed, the shipped levels).
    private const uint SeedSalt = 0x6D2B79F5u;

    /// <summary>The player's local calendar date, read through the game's clock.</summary>
    public static DateOnly Today => DateOnly.FromDateTime(GameContext.LocalNow());

    /// <summary>The date as the number yyyymmdd.</summary>
    public static int DateNumber(DateOnly date) => date.Year * 10000 + date.Month * 100 + date.Day;

    /// <summary>The date as the eight digits yyyyMMdd, as preference keys and level names carry it.</summary>
    public static string DateKey(DateOnly date) => DateNumber(date).ToString("D8", CultureInfo.InvariantCulture);

    /// <summary>Parses a command-line date (yyyy-MM-dd, nothing else).</summary>
    public static bool TryParseDate(string text, out DateOnly date) =>
        DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    /// <summary>
    /// The generator's seed for a date: yyyymmdd through a fixed integer mix (never a runtime string hash,
    /// which changes from process to process), so neighbouring dates give unrelated levels.
    /// </summary>
    public static int Seed(DateOnly date)
    {
        uint h = unchecked((uint)DateNumber(date)) ^ SeedSalt;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return unchecked((int)h);
    }

    /// <summary>
    /// Composes the level of <paramref name="date"/> from the module library in <paramref name="resources"/>.
    /// Null (logged) when the generator produced nothing loadable.
    /// </summary>
    public static DailyBuild? Compose(ResourceStore resources, Log log, DateOnly date)
    {
        var name = NamePrefix + DateKey(date);
        var scene = new Scene(new SceneOptions
        {
            Seed = Seed(date),
            Log = log,
            Resources = resources,
            Preferences = new PreferenceStore(null, log),
        });
        var tool = scene.CreateObject("DailyComposer").AddComponent<SavePrefab>();
        tool.keepInMemory = true;
        // With the level kept in memory this only names its root.
        tool.saveAs = name;
        tool.loadMaterialPrefabsToList();
        tool.levelStartNum = GeneratorLevelNumber;
        tool.BuildOne();
        var json = tool.builtJson;
        if (json == null)
        {
            log.Error($"The level of the day {date.ToString(DateFormat, CultureInfo.InvariantCulture)} could not be composed.");
            return null;
        }
        var template = TemplateReader.Parse(json, name, resources.Components, log);
        if (template == null) return null;
        // A library without its start or end pieces composes a track no one can start or finish.
        if (!HasChild(template, "bornPos") || !(HasChild(template, LastSegment(tool.finalPathR)) || HasChild(template, LastSegment(tool.finalPathY))))
        {
            log.Error($"The level of the day {date.ToString(DateFormat, CultureInfo.InvariantCulture)} has no start or no finish: the module library lacks '{tool.firstPath}' or its end pieces.");
            return null;
        }
        return new DailyBuild(date, json, template, TrackOf(template, tool.materialNames));
    }

    private static bool HasChild(Template template, string name)
    {
        foreach (var child in template.Root.Children)
            if (child.Name == name) return true;
        return false;
    }

    private static string LastSegment(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>The track's centre line: the start, every placed module and the end piece, in the order they were laid.</summary>
    private static DailyTrack TrackOf(Template template, List<string> libraryNames)
    {
        var pieces = new HashSet<string>(libraryNames, StringComparer.Ordinal);
        var points = new List<Vector2>();
        foreach (var child in template.Root.Children)
            if (pieces.Contains(child.Name)) points.Add(new Vector2(child.Position.X, child.Position.Z));
        return new DailyTrack(points);
    }
}

/// <summary>
/// One composed level of the day: its template text (the same bytes for everyone), the template and its centre
/// line. <see cref="Sha256"/> is of the text's UTF-8 bytes: a replay names the level by it, so a changed module
/// library shows as a changed level.
/// </summary>
public sealed record DailyBuild(DateOnly Date, string Json, Template Template, DailyTrack Track)
{
    public string Sha256 { get; } = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Json)));
}
