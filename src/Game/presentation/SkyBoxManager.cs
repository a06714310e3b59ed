using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>Loads the skies of the folder "Skybox" once and gives every new level a random one.</summary>
public class SkyBoxManager : Component
{
    public const string SkyFolder = "Skybox";

    /// <summary>Written at error level each time a level gets its sky.</summary>
    public const string ChangeLogLine = "随机换天空盒子";

    public static SkyBoxManager? Instance { get; private set; }

    public Material[] skyBoxList = Array.Empty<Material>();
    public int skyBoxLength;

    protected override void Awake()
    {
        Instance = this;
        var paths = Scene.Resources.List(SkyFolder, ".json");
        var list = new List<Material>(paths.Count);
        for (int i = 0; i < paths.Count; i++)
        {
            var m = Scene.Resources.LoadMaterial(paths[i]);
            if (m != null) list.Add(m);
        }
        skyBoxList = list.ToArray();
        skyBoxLength = skyBoxList.Length;
        if (skyBoxLength == 0) Scene.Log.Warning($"No sky material in '{SkyFolder}'; the scene keeps its default sky.");
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Draws a sky uniformly (repeats allowed); with an empty folder the sky stays as it is.</summary>
    public void RandomChangeSkyBox()
    {
        if (skyBoxLength == 0) return;
        int index = Scene.Random.Range(0, skyBoxLength);
        SceneLook.SetSky(Scene.Render.Settings, skyBoxList[index]);
        Scene.Log.Info(ChangeLogLine);
    }
}
