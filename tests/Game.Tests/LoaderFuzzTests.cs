/*
 * Feeds damaged content files to the resource loaders and to the whole game running headless, and
 * checks that damage ends in a logged error or a usable result, not in an exception.
 * ContentOverlay builds a temporary content folder with one replaceable file, and JsonMutator
 * supplies the numbered damage that each test writes there before loading. Further tests cover
 * level files given by path: damaged ones, ones changed after the start, and escapes holding half
 * a surrogate pair. Each host has to go through Close, which destroys its scene objects before the
 * next game is built.
 */
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>
/// A content folder that is the shipped one except for one file, which each case overwrites. Everything
/// else is a symbolic link, so setting one up costs no copying.
/// </summary>
internal sealed class ContentOverlay : IDisposable
{
    private readonly TempDataDir dir = new();

    /// <summary>
    /// Needs a path with forward slashes and no extension. For "Levels/Level1" it links everything
    /// in the content root except Levels, makes a real Levels folder, and links everything in that
    /// except Level1.json. The file itself does not exist until Write is called.
    /// </summary>
    public ContentOverlay(string resourcePath)
    {
        var shipped = ContentPaths.FindContentRoot() ?? throw new InvalidOperationException("no content folder");
        Root = dir.Path;
        // Written out in full because the File property of this class hides the type of that name.
        OriginalBytes = System.IO.File.ReadAllBytes(Path.Combine(shipped, resourcePath + ".json"));
        File = Path.Combine(Root, resourcePath + ".json");
        // Down the file's folders: each one real, with links to everything in it but the next step.
        var steps = resourcePath.Split('/');
        string from = shipped, to = Root;
        for (int i = 0; i < steps.Length; i++)
        {
            var keep = i == steps.Length - 1 ? steps[i] + ".json" : steps[i];
            foreach (var entry in Directory.EnumerateFileSystemEntries(from))
                if (Path.GetFileName(entry) != keep) Link(entry, Path.Combine(to, Path.GetFileName(entry)));
            // The last step is the file, so there is no folder to create or go down into.
            if (i == steps.Length - 1) break;
            from = Path.Combine(from, steps[i]);
            to = Path.Combine(to, steps[i]);
            // Has to be a real folder: if it were a link, Write would go through it and overwrite
            // the shipped file.
            Directory.CreateDirectory(to);
        }
    }

    public string Root { get; }

    /// <summary>The one real file, written by <see cref="Write"/>.</summary>
    public string File { get; }

    /// <summary>
    /// The undamaged shipped content, read once as the base for every case.
    /// </summary>
    public byte[] OriginalBytes { get; }

    public void Write(byte[] bytes) => System.IO.File.WriteAllBytes(File, bytes);

    private static void Link(string from, string to)
    {
        // Folders and files need different calls because some platforms, Windows among them, tell
        // the two kinds of link apart.
        if (Directory.Exists(from)) Directory.CreateSymbolicLink(to, from);
        else System.IO.File.CreateSymbolicLink(to, from);
    }

    public void Dispose() => dir.Dispose();
}

/// <summary>
/// Shipped files damaged in a few thousand seeded ways and read through the loaders the game uses: nothing
/// throws, a refused file is reported with its name, and the game built on a damaged file keeps running.
/// </summary>
public class LoaderFuzzTests
{
    private const int ParseCases = 900;

    // Every n-th case also builds and runs the whole game on the damaged file.
    private const int SceneEvery = 15;

    /// <summary>
    /// Resource paths without extension. A new entry is loaded as a template unless Load gets a
    /// case for its type.
    /// </summary>
    public static TheoryData<string> Files => new()
    {
        "Levels/Level1",
        "UIPanel/MainUi",
        "UIPanel/PausePanel",
        "Prefabs/Skins/Player1",
        "ScriptObjects/SkinDataObject",
        "ScriptObjects/LanguageObject",
    };

    /// <summary>Loads the resource as the game does; true when it was accepted.</summary>
    private static bool Load(ResourceStore store, string path)
    {
        // Goes past the plain load where the game reads further, so that an exception in that
        // later reading also counts as a failure.
        switch (path)
        {
            case "ScriptObjects/SkinDataObject":
                var skins = store.Load<SkinDataObject>(path);
                // The list itself is not needed; the call is made to see that building it from
                // damaged data does not throw.
                skins?.GetSkinList();
                return skins != null;
            case "ScriptObjects/LanguageObject":
                // The window host reads the whole table for its glyphs before anything else.
                LanguageManager.AllTableText(store);
                return store.Load<LanguageObject>(path) != null;
            default:
                return store.LoadTemplate(path) != null;
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_damaged_file_is_refused_by_name_or_read(string path)
    {
        using var overlay = new ContentOverlay(path);
        var mutator = new JsonMutator(overlay.OriginalBytes);
        var fileName = path + ".json";
        // Has to end at 300 or more of the 900 cases. Without this check the test would also pass
        // if the damage had no effect or the overlay file were never read.
        int refused = 0;
        for (int n = 0; n < ParseCases; n++)
        {
            var (bytes, what) = mutator.Case(n);
            overlay.Write(bytes);
            // A new log for each case keeps an error from an earlier case from satisfying the
            // check on the file name.
            var log = new Log();
            var store = new ResourceStore(overlay.Root, log);
            store.Components.RegisterAssembly(typeof(GameScene).Assembly);
            bool accepted;
            try { accepted = Load(store, path); }
            catch (Exception ex) { throw new Xunit.Sdk.XunitException($"case {n} ({what}) threw: {ex}"); }
            // An accepted file needs no message, since some damage still leaves readable JSON.
            if (accepted) continue;
            refused++;
            Assert.True(log.Contains(LogLevel.Error, fileName), $"case {n} ({what}): refused without naming {fileName}: {Dump(log)}");
        }
        // The damage is real: most cases are refused.
        Assert.InRange(refused, ParseCases / 3, ParseCases);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void The_game_runs_on_a_damaged_file(string path)
    {
        using var overlay = new ContentOverlay(path);
        var mutator = new JsonMutator(overlay.OriginalBytes);
        // Runs 60 of the 900 cases. The step of 15 is one more than the 14 kinds of damage, so
        // each run moves on to the next kind: case 0 is kind 0, case 15 kind 1, case 30 kind 2. A
        // step of 14 would repeat kind 0 throughout.
        for (int n = 0; n < ParseCases; n += SceneEvery)
        {
            var (bytes, what) = mutator.Case(n);
            overlay.Write(bytes);
            var host = new HeadlessHost(new HostOptions { ContentRoot = overlay.Root, RethrowExceptions = true });
            try
            {
                GameScene.Build(host.Scene, new GameSceneOptions { Autoplay = true });
                // The frames before, during and after the pause give the damaged panel or level a
                // chance to fail in use, not just while the scene is built.
                host.Step(40);
                // The pause screen, opened and closed with Escape during the run.
                host.PressKey(Key.Escape);
                host.Step(5);
                host.PressKey(Key.Escape);
                host.Step(40);
            }
            catch (Exception ex)
            {
                throw new Xunit.Sdk.XunitException($"case {n} ({what}) threw: {ex}\n{Dump(host.Log)}");
            }
            finally
            {
                // In a finally block so that a failing case does not leave its managers behind for
                // the tests that follow.
                Close(host);
            }
        }
    }

    [Fact]
    public void A_damaged_level_file_from_the_command_line_is_refused_by_name_and_the_game_runs_on()
    {
        using var dir = new TempDataDir();
        var mutator = new JsonMutator(File.ReadAllBytes(Path.Combine(ContentPaths.FindContentRoot()!, "Levels", "Showcase.json")));
        var file = Path.Combine(dir.Path, "Broken level.json");
        // 120 cases go through all 14 kinds of damage at least eight times.
        for (int n = 0; n < 120; n++)
        {
            var (bytes, what) = mutator.Case(n);
            File.WriteAllBytes(file, bytes);
            var host = new HeadlessHost(new HostOptions { RethrowExceptions = true });
            try
            {
                GameScene.Build(host.Scene, new GameSceneOptions { LevelFile = file, Autoplay = true });
                host.Step(30);
                // A level that loaded in spite of the damage is fine; having none is accepted only
                // with an error that names the file.
                if (LevelManager.Instance!.CurLevelControl == null)
                    Assert.True(host.Log.Contains(LogLevel.Error, "Broken level.json"), $"case {n} ({what}): no level and no message naming the file: {Dump(host.Log)}");
            }
            catch (Exception ex) when (ex is not Xunit.Sdk.XunitException)
            {
                // The filter lets the assertion above through unchanged, because its exception is
                // already an XunitException with a full message.
                throw new Xunit.Sdk.XunitException($"case {n} ({what}) threw: {ex}\n{Dump(host.Log)}");
            }
            finally
            {
                Close(host);
            }
        }
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("rewritten")]
    [InlineData("damaged")]
    public void A_level_file_is_read_once_and_every_rebuild_plays_the_level_that_was_started(string change)
    {
        using var dir = new TempDataDir();
        var file = Path.Combine(dir.Path, "mine.json");
        File.Copy(RunHarness.FixturePath("straight"), file);
        using var game = GameKit.Start(levelFile: file, startRun: false);
        Assert.Equal("Straight", game.LevelName);

        // Each change would show if the rebuild read the disk again: the rewritten file would give
        // the name "Jump", and the other two have no complete level to give.
        switch (change)
        {
            case "deleted": File.Delete(file); break;
            case "rewritten": File.Copy(RunHarness.FixturePath("jump"), file, overwrite: true); break;
            default: File.WriteAllText(file, "{ \"name\": "); break;
        }
        game.Rebuild();

        Assert.Equal("Straight", game.LevelName);
        Assert.NotNull(game.Level.curPlayer);
        Assert.DoesNotContain(game.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Pointing_at_another_level_file_plays_it_from_the_next_rebuild_and_keeps_it()
    {
        using var dir = new TempDataDir();
        var other = Path.Combine(dir.Path, "other.json");
        File.Copy(RunHarness.FixturePath("jump"), other);
        using var game = GameKit.Start(levelFile: RunHarness.FixturePath("straight"), startRun: false);
        Assert.Equal("Straight", game.LevelName);

        // Setting the path does not load anything by itself; the test expects the new level only
        // after Rebuild.
        LevelManager.Instance!.levelFileOverride = other;
        game.Rebuild();
        Assert.Equal("Jump", game.LevelName);

        // Read once again: the file going does not take the level with it.
        File.Delete(other);
        game.Rebuild();
        Assert.Equal("Jump", game.LevelName);
        Assert.NotNull(game.Level.curPlayer);
        Assert.DoesNotContain(game.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>The first string value (or, for "name", a new first key) given a \u escape that is half of a UTF-16 pair.</summary>
    private static byte[] WithLoneSurrogate(byte[] original, string how)
    {
        // The escapes are inserted as plain ASCII text, so the result stays valid UTF-8 and the
        // damage shows only when the escape is decoded.
        var text = System.Text.Encoding.UTF8.GetString(original);
        if (how == "name") return System.Text.Encoding.UTF8.GetBytes(text.Insert(text.IndexOf('{') + 1, "\"\\ud800\": 1, "));
        // "pair" is still a lone surrogate: the high half is followed by the letter A, not by a
        // low half.
        var escape = how switch { "low" => "\\udc00", "pair" => "\\ud800\\u0041", _ => "\\ud800" };
        var value = System.Text.RegularExpressions.Regex.Match(text, ":\\s*\"");
        return System.Text.Encoding.UTF8.GetBytes(text.Insert(value.Index + value.Length, escape));
    }

    [Theory]
    [InlineData("UIPanel/MainUi", "text", false)]
    [InlineData("UIPanel/MainUi", "name", false)]
    [InlineData("Levels/Level1", "text", false)]
    [InlineData("Levels/Level1", "pair", false)]
    [InlineData("Prefabs/Skins/Player1", "low", false)]
    [InlineData("ScriptObjects/SkinDataObject", "text", false)]
    [InlineData("ScriptObjects/LanguageObject", "text", false)]
    [InlineData("Levels/Showcase", "text", true)]
    [InlineData("Levels/Showcase", "name", true)]
    public void A_lone_surrogate_escape_is_reported_in_one_line_naming_the_file_and_the_game_runs_on(string path, string how, bool asLevelFile)
    {
        using var overlay = new ContentOverlay(path);
        var damaged = WithLoneSurrogate(overlay.OriginalBytes, how);
        string? levelFile = null;
        if (asLevelFile)
        {
            // Put beside the overlay's file under another name, so the report must name the file
            // that was passed in, not the shipped resource.
            levelFile = Path.Combine(Path.GetDirectoryName(overlay.File)!, "Hand edited.json");
            File.WriteAllBytes(levelFile, damaged);
        }
        else
        {
            overlay.Write(damaged);
        }
        // RethrowExceptions is not set here, unlike in the damage tests above, and the checks
        // below go by the log.
        var host = new HeadlessHost(new HostOptions { ContentRoot = overlay.Root });
        try
        {
            GameScene.Build(host.Scene, new GameSceneOptions { LevelFile = levelFile, Autoplay = true });
            host.Step(60);
        }
        catch (Exception ex)
        {
            throw new Xunit.Sdk.XunitException($"the game crashed: {ex}\n{Dump(host.Log)}");
        }
        finally
        {
            Close(host);
        }
        var named = asLevelFile ? "Hand edited.json" : path + ".json";
        // One and the same entry must carry the error level, the file name and the reason.
        Assert.True(host.Log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains(named, StringComparison.Ordinal)
            && e.Message.Contains("unpaired UTF-16 surrogate escape", StringComparison.Ordinal)), $"no one-line report naming {named}: {Dump(host.Log)}");
        Assert.All(host.Log.Entries, e => Assert.DoesNotContain('\n', e.Message));
    }

    /// <summary>Destroys the scene's objects so the managers' single instances do not outlive it.</summary>
    private static void Close(HeadlessHost host)
    {
        try
        {
            // Goes from the last root to the first, so that removing one does not shift those
            // still to be visited.
            for (int i = host.Scene.RootCount - 1; i >= 0; i--) host.Scene.DestroyImmediate(host.Scene.GetRoot(i));
        }
        finally
        {
            // The host is disposed even when destroying an object throws.
            host.Dispose();
        }
    }

    private static string Dump(Log log) => string.Join("\n", log.Entries.Select(e => e.Level + ": " + e.Message));
}
