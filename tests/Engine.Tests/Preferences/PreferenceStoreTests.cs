/*
 * Checks a key-value store that lives in one JSON file and has to survive crashes, damaged files
 * and failing disks. A save writes a temporary file, renames it over the main one and keeps the
 * former content as a backup; loading takes the main file, or the backup if the main one is
 * missing or unusable. Most tests save or plant files, then open a second store on the same
 * folder, since only a fresh store shows what is really on disk. Failure tests set the store's
 * clock or hooks by hand, so the pause after a failed save needs no waiting.
 */
using System.Text;

namespace Huedasher.Engine.Tests;

public class PreferenceStoreTests
{
    /// <summary>
    /// Reads the folder anew each time, so calling it again in a test stands for a restart of the
    /// program.
    /// </summary>
    private static PreferenceStore Open(TempContent dir, Log? log = null) => new(dir.Root, log ?? new Log());

    private static string Prefs(TempContent dir) => dir.PathOf(PreferenceStore.FileName);

    /// <summary>A store whose data folder cannot be made (a file stands in its way) until <see cref="Free"/>, on a clock the test sets.</summary>
    private sealed class BlockedDisk
    {
        private readonly string blocker;
        private readonly string folder;

        public BlockedDisk(TempContent dir, Log log)
        {
            blocker = dir.Write("blocked", "a file where the data folder should be");
            // The folder's parent is a regular file, so creating it fails on each save until that
            // file is deleted.
            folder = Path.Combine(blocker, "data");
            Store = new PreferenceStore(folder, log) { Clock = () => Now };
        }

        /// <summary>
        /// Milliseconds, read by the store through its clock on each call, so assigning here moves
        /// the time at once.
        /// </summary>
        public long Now;

        public PreferenceStore Store { get; }

        public void Free() => File.Delete(blocker);

        /// <summary>
        /// Has a log of its own, so its messages do not mix with those a test counts on the blocked
        /// store.
        /// </summary>
        public PreferenceStore Reopen() => new(folder, new Log());
    }

    /// <summary>
    /// The values are set in another order than they are expected in: keys are sorted by character
    /// code, so capitals come before lower case.
    /// </summary>
    [Fact]
    public void Values_survive_a_reopen_and_the_file_is_flat_sorted_json()
    {
        using var dir = new TempContent();
        var store = Open(dir);
        store.SetInt("levelNum", 7);
        store.SetFloat("Volume", 0.25f);
        store.SetString("skin", "fox \"red\"");
        store.SetInt("Coins", 120);
        store.Flush();

        Assert.Equal(
            "{\n  \"Coins\": 120,\n  \"Volume\": 0.25,\n  \"levelNum\": 7,\n  \"skin\": \"fox \\\"red\\\"\"\n}\n",
            File.ReadAllText(Prefs(dir)));
        var again = Open(dir);
        Assert.Equal((7, 0.25f, "fox \"red\"", 120), (again.GetInt("levelNum"), again.GetFloat("Volume"), again.GetString("skin"), again.GetInt("Coins")));
        Assert.Equal(["Coins", "Volume", "levelNum", "skin"], again.Keys);
    }

    /// <summary>
    /// The written form carries the type: a float gets ".0" or an exponent so that it does not come
    /// back as an int. Reading is strict except that an int may be read as a float; other
    /// mismatches give the caller's default.
    /// </summary>
    [Theory]
    [InlineData("int", "3")]
    [InlineData("float", "3.0")]
    [InlineData("float", "1E-05")]
    [InlineData("string", "\"3\"")]
    public void Kinds_stay_distinct_across_a_reopen(string kind, string written)
    {
        using var dir = new TempContent();
        var store = Open(dir);
        switch (kind)
        {
            case "int": store.SetInt("k", 3); break;
            case "float": store.SetFloat("k", written == "3.0" ? 3f : 1e-5f); break;
            default: store.SetString("k", "3"); break;
        }
        store.Flush();
        Assert.Contains($"\"k\": {written}\n", File.ReadAllText(Prefs(dir)));

        var again = Open(dir);
        Assert.Equal(kind == "int" ? 3 : -1, again.GetInt("k", -1));
        Assert.Equal(kind == "string" ? "3" : "none", again.GetString("k", "none"));
        float expectedFloat = kind switch { "int" => 3f, "string" => -1f, _ => written == "3.0" ? 3f : 1e-5f };
        Assert.Equal(expectedFloat, again.GetFloat("k", -1f));
    }

    /// <summary>
    /// Covers text cut off or not JSON at all, a root that is no object, and values that are
    /// neither number nor string. One bad value rejects the whole file, and its content is kept
    /// under another name.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"levelNum\": 7,\n  \"Coi")]
    [InlineData("\0\0\0\0\0\0")]
    [InlineData("garbage")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"a\": [1] }")]
    [InlineData("{ \"a\": true }")]
    [InlineData("{ \"a\": null }")]
    [InlineData("")]
    public void Broken_file_is_set_aside_with_a_warning_and_defaults_load(string contents)
    {
        using var dir = new TempContent();
        dir.Write(PreferenceStore.FileName, contents);
        var log = new Log();

        var store = Open(dir, log);

        Assert.Empty(store.Keys);
        Assert.True(log.Contains(LogLevel.Warning, Prefs(dir)));
        Assert.False(File.Exists(Prefs(dir)));
        var aside = Assert.Single(Directory.GetFiles(dir.Root, "prefs.json.corrupt-*"));
        Assert.Equal(contents, File.ReadAllText(aside));
    }

    [Theory]
    [InlineData("7B2261223A2022C328227D")] // {"a": "<bad byte>("}: a damaged string value
    [InlineData("7B22FF223A20317D")] // {"<0xFF>": 1}: a damaged key
    public void A_file_that_is_not_UTF8_is_set_aside_like_any_broken_file(string hex)
    {
        using var dir = new TempContent();
        // Given as raw bytes because a C# string written as text would come out as valid UTF-8. A
        // lenient decoder would replace the bad bytes and accept the file, so the store has to
        // refuse it for the backup to load.
        var bytes = Convert.FromHexString(hex);
        dir.Write(PreferenceStore.FileName, bytes);
        dir.Write("prefs.json.bak", "{ \"Coins\": 9 }");
        var log = new Log();

        var store = Open(dir, log);

        Assert.Equal(9, store.GetInt("Coins"));
        Assert.True(log.Contains(LogLevel.Warning, "not UTF-8"));
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir.Root, "prefs.json.corrupt-*"))));
    }

    /// <summary>
    /// The escapes are an opening half alone, as a value and as a key, a closing half alone, and an
    /// opening half followed by an ordinary letter. Each is valid JSON syntax but no valid text.
    /// </summary>
    [Theory]
    [InlineData("""{"X":"\ud800"}""")]
    [InlineData("""{"\ud800":1}""")]
    [InlineData("""{ "Coins": 3, "X": "\udc00" }""")]
    [InlineData("""{"X":"\ud800\u0041"}""")]
    public void A_lone_surrogate_escape_sets_the_file_aside_and_the_backup_loads(string contents)
    {
        using var dir = new TempContent();
        dir.Write(PreferenceStore.FileName, contents);
        dir.Write("prefs.json.bak", "{ \"Coins\": 9 }");
        var log = new Log();

        var store = Open(dir, log);

        Assert.Equal(9, store.GetInt("Coins"));
        // Nothing is merged: the row that also holds a readable "Coins" of 3 still yields the
        // backup's 9 and no key "X".
        Assert.Equal(["Coins"], store.Keys);
        Assert.True(log.Contains(LogLevel.Warning, "unpaired UTF-16 surrogate escape"), string.Join("\n", log.Entries));
        Assert.Equal(contents, File.ReadAllText(Assert.Single(Directory.GetFiles(dir.Root, "prefs.json.corrupt-*"))));
    }

    [Theory]
    [InlineData("{ \"Coins\": 9 }")]
    [InlineData("{}")]
    public void A_byte_order_mark_at_the_start_is_read_past(string contents)
    {
        using var dir = new TempContent();
        dir.Write(PreferenceStore.FileName, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(contents)]);
        var log = new Log();

        var store = Open(dir, log);

        Assert.Equal(contents.Contains("9") ? 9 : 0, store.GetInt("Coins"));
        // An empty log and no file set aside show that the mark was skipped and the file not
        // treated as damaged.
        Assert.Empty(log.Entries);
        Assert.Empty(Directory.GetFiles(dir.Root, "*.corrupt-*"));
    }

    /// <summary>
    /// The odd entry stands at one of the four names a save uses, either before the store opens or,
    /// in the rows with true, between loading and saving. In both cases it is renamed out of the
    /// way, and the save must succeed at the first try.
    /// </summary>
    [Theory]
    [InlineData("prefs.json", "directory", false)]
    [InlineData("prefs.json", "fifo", false)]
    [InlineData("prefs.json", "zero", false)]
    [InlineData("prefs.json", "bigjson", false)]
    [InlineData("prefs.json.bak", "directory", false)]
    [InlineData("prefs.json.bak", "fifo", false)]
    [InlineData("prefs.json.tmp", "directory", false)]
    [InlineData("prefs.json.tmp", "fifo", false)]
    [InlineData("prefs.json.bak.tmp", "directory", false)]
    [InlineData("prefs.json", "directory", true)]
    [InlineData("prefs.json.bak", "directory", true)]
    [InlineData("prefs.json.tmp", "directory", true)]
    [InlineData("prefs.json.tmp", "fifo", true)]
    [InlineData("prefs.json.bak.tmp", "fifo", true)]
    public void Anything_but_a_regular_file_at_a_store_name_is_set_aside_and_saves_go_on(string name, string kind, bool appearsLater)
    {
        using var dir = new TempContent();
        // prefs.json holds 5 and its backup 4, unless the odd thing is in one's place from the start.
        if (appearsLater || name != "prefs.json") dir.Write(PreferenceStore.FileName, "{ \"Coins\": 5 }");
        if (appearsLater || name != "prefs.json.bak") dir.Write("prefs.json.bak", "{ \"Coins\": 4 }");
        if (!appearsLater) dir.Place(name, kind, GuardedFile.PreferencesLimit);
        var log = new Log();

        // A pipe without a writer would block a plain read forever, so both loading and saving run
        // under a guard.
        var store = dir.WithoutHanging(() => Open(dir, log));
        // Only a main file that is unusable from the start makes the backup's 4 count; in the
        // other rows the main file's 5 is loaded.
        Assert.Equal(name == "prefs.json" && !appearsLater ? 4 : 5, store.GetInt("Coins"));
        if (appearsLater)
        {
            // Deleting does nothing if the name is unused, as a temporary name is between saves.
            File.Delete(dir.PathOf(name));
            dir.Place(name, kind, GuardedFile.PreferencesLimit);
        }
        // The value has to change, because a flush without changes would not touch the disk and
        // would prove nothing.
        store.SetInt("Coins", 6);
        dir.WithoutHanging(() => { store.Flush(); return 0; });

        Assert.False(store.IsDirty, string.Join("\n", log.Entries));
        Assert.True(log.Contains(LogLevel.Warning, dir.PathOf(name)), string.Join("\n", log.Entries));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Single(Directory.GetFileSystemEntries(dir.Root, name + ".corrupt-*"));
        Assert.Equal(6, new PreferenceStore(dir.Root, new Log()).GetInt("Coins"));
    }

    [Fact]
    public void A_store_too_large_to_be_read_back_is_not_written_over_the_good_file()
    {
        using var dir = new TempContent();
        var log = new Log();
        var store = Open(dir, log);
        store.SetInt("Coins", 7);
        store.Flush();
        // The string alone is as long as the limit, so with its key and quotes the file would be
        // over it. Loading refuses such a file, so saving it would cost the player the good one.
        store.SetString("junk", new string('x', (int)GuardedFile.PreferencesLimit));
        store.Flush();

        // The store stays dirty because the refused change exists only in memory.
        Assert.True(store.IsDirty);
        Assert.True(log.Contains(LogLevel.Error, "more than the 1 MiB"));
        var again = Open(dir);
        Assert.Equal(7, again.GetInt("Coins"));
        Assert.False(again.HasKey("junk"));
    }

    /// <summary>
    /// The first flush fails at time 0 and starts the one-second pause. An ordinary flush at 999
    /// would be skipped, but at exit there is no later chance, so this one goes to the disk anyway.
    /// In the last row the disk is still blocked, and the loss has to be reported by the result and
    /// an error.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(500, true)]
    [InlineData(999, true)]
    [InlineData(999, false)]
    public void The_exit_save_is_tried_even_inside_the_pause_after_a_failed_save_and_says_when_it_fails(long exitAfter, bool diskFreed)
    {
        using var dir = new TempContent();
        var log = new Log();
        var disk = new BlockedDisk(dir, log);
        disk.Store.SetInt("TOTAL_FINISH_LEVEL", 6);
        disk.Store.Flush();
        Assert.True(disk.Store.IsDirty);

        if (diskFreed) disk.Free();
        disk.Now = exitAfter;
        bool saved = disk.Store.FlushAtExit();

        Assert.Equal(diskFreed, saved);
        Assert.Equal(diskFreed ? 6 : 0, disk.Reopen().GetInt("TOTAL_FINISH_LEVEL"));
        Assert.Equal(!diskFreed, log.Contains(LogLevel.Error, "not saved at exit"));
    }

    [Fact]
    public void Disposing_the_headless_host_is_an_exit_save()
    {
        using var dir = new TempContent();
        var blocker = dir.Write("blocked", "not a folder");
        var data = Path.Combine(blocker, "data");
        var host = new HeadlessHost(new HostOptions { ContentRoot = dir.Root, DataDirectory = data });
        long now = 0;
        host.Scene.Preferences.Clock = () => now;
        host.Scene.Preferences.SetInt("CUR_LEVEL", 6);
        // The data folder cannot be made yet, so any save tried in this step fails. Dispose then
        // comes only 10 ms later, inside the pause, and has to write regardless.
        host.Step();
        File.Delete(blocker);
        now = 10;
        host.Dispose();

        Assert.Equal(6, new PreferenceStore(data, new Log()).GetInt("CUR_LEVEL"));
    }

    [Fact]
    public void The_folder_is_synced_after_the_rename_and_a_sync_that_fails_costs_one_warning()
    {
        using var dir = new TempContent();
        var log = new Log();
        var store = Open(dir, log);
        var seen = new List<string>();
        // The hook reads the main file at the moment of the sync. It finds the new value each
        // time, which proves that the rename came first. The returned text is the failure's
        // reason; null would mean success.
        store.SyncDirectory = d =>
        {
            seen.Add(d + " " + File.ReadAllText(Prefs(dir)).Trim().Replace("\n", ""));
            return "no sync here";
        };
        store.SetInt("a", 1);
        store.Flush();
        store.SetInt("a", 2);
        store.Flush();

        Assert.Equal([dir.Root + " {  \"a\": 1}", dir.Root + " {  \"a\": 2}"], seen);
        // The file itself is complete, so a failed folder sync does not count as a failed save.
        Assert.False(store.IsDirty);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no sync here"));
        Assert.Null(NativeFiles.SyncDirectory(dir.Root));
        Assert.NotNull(NativeFiles.SyncDirectory(dir.PathOf("missing")));
    }

    /// <summary>
    /// Both files are set aside within moments of each other, so their new names have to differ
    /// even then.
    /// </summary>
    [Fact]
    public void A_second_corrupt_file_does_not_overwrite_the_first_set_aside()
    {
        using var dir = new TempContent();
        dir.Write(PreferenceStore.FileName, "first");
        Open(dir);
        dir.Write(PreferenceStore.FileName, "second");
        Open(dir);

        // Sorted by content because the directory listing has no order to rely on.
        var kept = Directory.GetFiles(dir.Root, "prefs.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first", "second"], kept);
    }

    /// <summary>
    /// The second save turns the first one's file into the backup, so after damage to the main file
    /// the store comes back one save behind, with 4 and not 5.
    /// </summary>
    [Fact]
    public void Corrupt_main_file_with_a_good_backup_loads_the_backup()
    {
        using var dir = new TempContent();
        var store = Open(dir);
        store.SetInt("levelNum", 4);
        store.Flush();
        store.SetInt("levelNum", 5);
        store.Flush();
        Assert.Contains("4", File.ReadAllText(dir.PathOf("prefs.json.bak")));
        dir.Write(PreferenceStore.FileName, "{ \"levelNum\": 5, ");

        var again = Open(dir);

        Assert.Equal(4, again.GetInt("levelNum"));
        Assert.Single(Directory.GetFiles(dir.Root, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void Missing_main_file_falls_back_to_the_backup()
    {
        using var dir = new TempContent();
        dir.Write("prefs.json.bak", "{ \"Coins\": 9 }");
        Assert.Equal(9, Open(dir).GetInt("Coins"));
    }

    /// <summary>
    /// The hook runs when the temporary file is written but not yet renamed. Its exception ends the
    /// save as a crash would: the main file keeps its bytes, the change stays dirty, and the
    /// leftover temporary file is removed by the next open.
    /// </summary>
    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_old_file_intact()
    {
        using var dir = new TempContent();
        var store = Open(dir);
        store.SetInt("levelNum", 1);
        store.Flush();
        var before = File.ReadAllBytes(Prefs(dir));

        store.BeforeCommit = _ => throw new IOException("power cut");
        store.SetInt("levelNum", 2);
        store.Flush();

        Assert.Equal(before, File.ReadAllBytes(Prefs(dir)));
        Assert.True(File.Exists(dir.PathOf("prefs.json.tmp")));
        Assert.True(store.IsDirty);
        var again = Open(dir);
        Assert.Equal(1, again.GetInt("levelNum"));
        Assert.False(File.Exists(dir.PathOf("prefs.json.tmp")));
    }

    [Fact]
    public void Flush_without_changes_does_not_write()
    {
        using var dir = new TempContent();
        var store = Open(dir);
        store.SetInt("a", 1);
        store.Flush();
        var bytes = File.ReadAllBytes(Prefs(dir));
        // An old timestamp makes any rewrite visible, even one with the same bytes or within the
        // clock's resolution.
        var stamp = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(Prefs(dir), stamp);

        store.Flush();
        store.SetInt("a", 1); // same value: not a change
        store.Flush();

        Assert.Equal(1, store.WriteCount);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(Prefs(dir)));
        Assert.Equal(bytes, File.ReadAllBytes(Prefs(dir)));
        // A second write would have turned the first file into a backup, so its absence is one
        // more sign that there was only one.
        Assert.False(File.Exists(dir.PathOf("prefs.json.bak")));
    }

    /// <summary>
    /// Only the flush at time 0 reaches the disk; those at 0 and 500 fall into the pause and add no
    /// error. Even with the disk free again the store waits, and the flush at 1500 writes.
    /// </summary>
    [Fact]
    public void A_failed_write_is_logged_once_and_retried_no_more_than_once_a_second()
    {
        using var dir = new TempContent();
        var log = new Log();
        var disk = new BlockedDisk(dir, log);
        var store = disk.Store;
        store.SetInt("a", 1);

        store.Flush();
        store.Flush();
        disk.Now = 500;
        store.Flush();
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.True(store.IsDirty);

        disk.Free();
        store.Flush(); // still inside the second
        Assert.Equal(0, store.WriteCount);
        disk.Now = 1500;
        store.Flush();
        Assert.Equal(1, store.WriteCount);
        Assert.False(store.IsDirty);
        Assert.Equal(1, disk.Reopen().GetInt("a"));
    }

    /// <summary>
    /// Deleting an unknown key does nothing. Clearing the store writes an empty object instead of
    /// removing the file, so the old values do not come back from the backup at the next open.
    /// </summary>
    [Fact]
    public void Keys_can_be_checked_deleted_and_cleared()
    {
        using var dir = new TempContent();
        var store = Open(dir);
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.DeleteKey("a");
        store.DeleteKey("never");
        Assert.False(store.HasKey("a"));
        Assert.Equal(5, store.GetInt("a", 5));
        Assert.True(store.HasKey("b"));
        store.Flush();
        Assert.False(Open(dir).HasKey("a"));

        store.DeleteAll();
        store.Flush();
        Assert.Empty(Open(dir).Keys);
        Assert.Equal("{}\n", File.ReadAllText(Prefs(dir)));
    }

    /// <summary>
    /// Without a folder the store works from memory alone. The working directory is compared before
    /// and after, since a file name used without a folder would end up there.
    /// </summary>
    [Fact]
    public void Memory_only_store_never_touches_disk()
    {
        var cwd = Directory.GetCurrentDirectory();
        var before = Directory.GetFiles(cwd).Length;
        var store = new PreferenceStore(null, new Log());
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.Flush();

        Assert.Equal(1, store.GetInt("a"));
        Assert.Null(store.FilePath);
        Assert.Equal(0, store.WriteCount);
        Assert.Equal(before, Directory.GetFiles(cwd).Length);
        Assert.False(File.Exists(Path.Combine(cwd, PreferenceStore.FileName)));
    }

    [Fact]
    public void Data_directory_is_created_and_non_ascii_keys_stay_readable()
    {
        using var dir = new TempContent();
        var nested = Path.Combine(dir.Root, "a", "b");
        var store = new PreferenceStore(nested, new Log());
        store.SetString("名前", "狐");
        store.Flush();

        Assert.Contains("\"名前\": \"狐\"", File.ReadAllText(Path.Combine(nested, PreferenceStore.FileName), Encoding.UTF8));
        Assert.Equal("狐", new PreferenceStore(nested, new Log()).GetString("名前"));
    }
}
