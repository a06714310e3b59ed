using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>
/// Runs the generator tool on the headless host over a private copy of the content it reads, so saved
/// levels and library faults made up by a test never touch the shipped folders.
/// </summary>
internal sealed class GeneratorKit : IDisposable
{
    private static readonly string[] Folders = { "module", "Water", "WaterMaterial", "Frames", "Beijing" };

    private readonly TempDataDir root = new();

    /// <summary>The copied content; <paramref name="library"/> may change the module folder before the tool starts.</summary>
    public GeneratorKit(int seed = 1, int createLevelNum = 1, int levelStartNum = 1, Action<string>? library = null)
    {
        var shipped = ContentPaths.FindContentRoot() ?? throw new DirectoryNotFoundException("content folder");
        foreach (var folder in Folders)
        {
            Directory.CreateDirectory(Path.Combine(root.Path, folder));
            foreach (var f in Directory.EnumerateFiles(Path.Combine(shipped, folder)))
                File.Copy(f, Path.Combine(root.Path, folder, Path.GetFileName(f)));
        }
        library?.Invoke(Path.Combine(root.Path, "module"));
        Host = new HeadlessHost(new HostOptions { Seed = seed, RethrowExceptions = true, ContentRoot = root.Path });
        Tool = GeneratorScene.Build(Host.Scene, new GeneratorSceneOptions { CreateLevelNum = createLevelNum });
        Tool.levelStartNum = levelStartNum;
        // The first frame loads the library and fixes the batch's last level.
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public SavePrefab Tool { get; }
    public string ContentRoot => root.Path;

    public void Press(Key key)
    {
        Host.PressKey(key);
        Host.Step(2);
    }

    /// <summary>Keypad Enter: one batch.</summary>
    public void BuildBatch() => Press(Key.KeypadEnter);

    public string LevelFile(int n) => Tool.LevelFilePath(n);

    public Template Saved(int n) => Host.Scene.Resources.LoadTemplateFile(LevelFile(n)) ?? throw new FileNotFoundException(LevelFile(n));

    public IEnumerable<string> Warnings => Host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public void Dispose()
    {
        Host.Dispose();
        root.Dispose();
    }
}
