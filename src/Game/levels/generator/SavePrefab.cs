using System.Globalization;
using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Developer tool: composes whole levels from the module library under "module" and lets the developer page
/// through them. Keypad Enter builds a batch and saves each level as "Level" + n under "LevelByGenerated";
/// Return shows the current level again, the arrows page. All randomness comes from the scene's source, so
/// one seed always builds the same files. Library faults (empty entries, short names, a range with nothing
/// that fits) are reported on the log and skipped; the batch carries on.
/// </summary>
public partial class SavePrefab : Component
{
    public const string WaterPath = "Water/Water1";
    public const string WaterMaterialPath = "WaterMaterial/Water";
    public const string BackGroundPath = "Beijing/Beijing1";
    public const string ViewerPathPrefix = "LevelByGenerated/Level";

    /// <summary>Slots are this far apart along the heading.</summary>
    public const float SlotLength = 30f;

    public int createLevelNum = 1;
    public int maxLevelIndex;
    public int levelStartNum = 1;
    public string prefabsPathF = "LevelByGenerated/";
    public string prefabsPathA = ".json";
    public string materialsPath = "module";
    public string firstPath = "module/Start";
    public string finalPathR = "module/End_r";
    public string finalPathY = "module/End_y";
    public int normalCount = 47;
    public int levelDetailRank;
    public GameObject? Levels;
    public string backGroundKuangPath1 = "Frames/Kuang";
    public string backGroundKuangPath2 = "Frames/quan";
    public string backGroundKuangPath3 = "Frames/Tiao";
    public int currentLevel = 1;
    public int colorChangedLimited = 4;
    public string lastColor = "r";
    public bool left = true;
    public bool right = true;
    public int moduleCount;
    public int currentDir;
    public int lastDir;
    public int firstNum;
    public int secondNum;
    public Vector3 currentMaterialPos;

    /// <summary>Headless batch runs: build one batch on the first frame without a key press.</summary>
    public bool buildBatchAtStart;

    /// <summary>Headless runs: rebuild the shipped numbered and bonus levels on the first frame (see <see cref="ShippedLevels"/>).</summary>
    public bool buildShippedAtStart;

    /// <summary>When set, the next level is stored under this resource path instead of the batch folder, its root named after it.</summary>
    [TemplateIgnore] public string? saveAs;

    /// <summary>Level roots are named this + the level number (the game's own levels use "Level").</summary>
    [TemplateIgnore] public string levelRootPrefix = "level";

    /// <summary>The kind the level controller of every built level gets.</summary>
    [TemplateIgnore] public LevelType savedLevelType = LevelType.normal;

    /// <summary>The module library in the loader's order; null where a resource is not an object template.</summary>
    [TemplateIgnore] public readonly List<Template?> materialPrefabs = new();

    /// <summary>Resource names of the library, index for index with <see cref="materialPrefabs"/>.</summary>
    [TemplateIgnore] public readonly List<string> materialNames = new();

    /// <summary>Files written so far, in order (the tool prints them; tests read them).</summary>
    [TemplateIgnore] public readonly List<string> savedFiles = new();

    /// <summary>The modules of the level built last, in slot order.</summary>
    [TemplateIgnore] public readonly List<PlacedModule> placedModules = new();

    /// <summary>Forced colour changes made while building the last level.</summary>
    public int lastLevelColorChanges;

    /// <summary>Keep each built level as template text in <see cref="builtJson"/> instead of writing a file (levels built inside the game).</summary>
    [TemplateIgnore] public bool keepInMemory;

    /// <summary>The template text of the level built last, when <see cref="keepInMemory"/> is set.</summary>
    [TemplateIgnore] public string? builtJson;

    protected override void Start()
    {
        loadMaterialPrefabsToList();
        maxLevelIndex = levelStartNum + createLevelNum - 1;
    }

    protected override void Update()
    {
        var input = Scene.Input;
        if (buildBatchAtStart)
        {
            buildBatchAtStart = false;
            BuildBatch();
        }
        if (buildShippedAtStart)
        {
            buildShippedAtStart = false;
            ShippedLevels.Build(this);
        }
        if (input.GetKeyDown(Key.KeypadEnter)) BuildBatch();
        if (input.GetKeyDown(Key.Return)) loadLevel();
        if (input.GetKeyDown(Key.Right))
        {
            currentLevel++;
            loadLevel();
        }
        if (input.GetKeyDown(Key.Left) && currentLevel != 0)
        {
            currentLevel--;
            loadLevel();
        }
    }

    /// <summary>Every resource of the library folder in the loader's order; what is not a template stays an empty entry.</summary>
    public void loadMaterialPrefabsToList()
    {
        materialPrefabs.Clear();
        materialNames.Clear();
        foreach (var path in Scene.Resources.List(materialsPath))
        {
            var name = path[(path.LastIndexOf('/') + 1)..];
            var template = Scene.Resources.Exists(path, ".json") ? Scene.Resources.LoadTemplate(path) : null;
            materialNames.Add(name);
            materialPrefabs.Add(template);
            if (template == null) Report($"module library entry {materialPrefabs.Count - 1} ('{path}') is not an object template; it is skipped");
            else if (!IsEndOrStart(name) && Fields(name).Length < 4)
                Report($"module library entry {materialPrefabs.Count - 1} ('{name}') has fewer than 4 '_'-separated fields; it is skipped");
        }
    }

    /// <summary>Builds levels <see cref="levelStartNum"/> to <see cref="maxLevelIndex"/>, at least one.</summary>
    public void BuildBatch()
    {
        do
        {
            int n = levelStartNum;
            levelDetailRank = n / 10;
            colorChangedLimited = n / 20 + 3;
            int modules;
            if (n >= 40)
            {
                levelDetailRank = 4;
                firstNum = 20;
                secondNum = normalCount;
                modules = n >= 45 ? 10 : n / 15 * 2 + 4;
            }
            else
            {
                firstNum = FirstNums[n / 10];
                secondNum = n / 10 * 10 + 10;
                modules = n / 15 * 2 + 4;
            }
            putMaterialsInScene(modules);
        }
        while (levelStartNum <= maxLevelIndex);
    }

    /// <summary>Builds one level with the batch's parameters for level number <see cref="levelStartNum"/>.</summary>
    public void BuildOne()
    {
        int keep = maxLevelIndex;
        maxLevelIndex = levelStartNum;
        BuildBatch();
        maxLevelIndex = keep;
    }

    private static readonly int[] FirstNums = { 1, 1, 1, 10 };

    /// <summary>Where level <paramref name="n"/> is stored: the target folder under the content root, "Level" + n, the extension.</summary>
    public string LevelFilePath(int n) =>
        Path.Combine(Scene.Resources.ContentRoot, prefabsPathF + "Level" + n.ToString(CultureInfo.InvariantCulture) + prefabsPathA);

    /// <summary>The viewer: replaces what <see cref="Levels"/> shows with level <see cref="currentLevel"/>.</summary>
    public void loadLevel()
    {
        if (Levels == null) return;
        if (Levels.Transform.ChildCount > 0) Destroy(Levels.Transform.GetChild(0).GameObject);
        var file = LevelFilePath(currentLevel);
        // Read from the file each time: a batch may just have rewritten it.
        var template = File.Exists(file) ? Scene.Resources.LoadTemplateFile(file) : null;
        if (template == null)
        {
            Report($"no generated level {currentLevel} ('{ViewerPathPrefix}{currentLevel}')");
            return;
        }
        Scene.Instantiate(template, Levels.Transform);
    }

    /// <summary>Saves a built level as a loadable template: in its file, or in memory.</summary>
    private void StoreLevel(GameObject root, int n)
    {
        if (keepInMemory)
        {
            builtJson = TemplateWriter.ToJson(root);
            return;
        }
        var file = saveAs != null ? Path.Combine(Scene.Resources.ContentRoot, saveAs + prefabsPathA) : LevelFilePath(n);
        TemplateWriter.WriteFile(root, file);
        savedFiles.Add(file);
        Scene.Log.Info("Level generator: saved level " + n.ToString(CultureInfo.InvariantCulture) + " to " + file);
    }

    /// <summary>Adds the level controller and counts the level.</summary>
    public void CreatePrefab(GameObject obj)
    {
        obj.AddComponent<LevelControl>().levelType = savedLevelType;
        levelStartNum++;
    }

    private void Report(string problem) => Scene.Log.Warning("Level generator: " + problem + ".");

    private int Rand(int min, int maxInclusive) => Scene.Random.Range(min, maxInclusive + 1);

    private static string[] Fields(string name) => name.Split('_');

    private static string? Field(string name, int i)
    {
        var f = Fields(name);
        return i < f.Length ? f[i] : null;
    }

    private static bool IsEndOrStart(string name) => name == "Start" || Field(name, 0) == "End";

    /// <summary>An entry that can be placed by index: a template with a name that has the colour fields.</summary>
    private bool IsUsable(int index) =>
        index >= 0 && index < materialPrefabs.Count && materialPrefabs[index] != null
        && !IsEndOrStart(materialNames[index]) && Fields(materialNames[index]).Length >= 4;
}

/// <summary>One module as the generator placed it: which entry, why, where and facing where.</summary>
public readonly record struct PlacedModule(int Index, string Name, int Slot, bool Turn, bool Forced, string ColorBefore, Vector3 Position, float Yaw);
