using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>How to build the generator tool's scene.</summary>
public sealed class GeneratorSceneOptions
{
    /// <summary>Levels one batch builds.</summary>
    public int CreateLevelNum { get; init; } = 20;

    /// <summary>Build one batch on the first frame (headless runs) instead of waiting for keypad Enter.</summary>
    public bool BuildBatchAtStart { get; init; }

    /// <summary>Rebuild the shipped levels on the first frame (see <see cref="ShippedLevels"/>).</summary>
    public bool BuildShippedAtStart { get; init; }
}

/// <summary>The level generator tool: an overview camera, the viewer's "Levels" container and the tool itself.</summary>
public static class GeneratorScene
{
    public static SavePrefab Build(Scene scene, GeneratorSceneOptions? options = null)
    {
        options ??= new GeneratorSceneOptions();
        GameContext.Use(scene);
        // A tool's terminal also tells which levels it saved (module picks stay debug lines).
        scene.Log.WriterLevel = LogLevel.Info;
        scene.Resources.Components.RegisterAssembly(typeof(GeneratorScene).Assembly);
        scene.Physics.Gravity = GameScene.RunGravity;
        scene.Render.MaterialResolver = scene.Resources.LoadMaterial;
        scene.Render.Settings.Skybox = new Material { Name = "sky", Color = Color.FromHex("#5FB4F5"), Emission = Color.FromHex("#FCE3F0"), Unlit = true };

        // High and behind the start, looking down the first slots of the track.
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>().FieldOfView = 60f;
        camera.Transform.Position = new Vector3(-30f, 55f, -70f);
        camera.Transform.LocalEulerAngles = new Vector3(40f, 25f, 0f);

        var levels = scene.CreateObject("Levels");
        var tool = scene.CreateObject("SavePrefab").AddComponent<SavePrefab>();
        tool.Levels = levels;
        tool.createLevelNum = options.CreateLevelNum;
        tool.buildBatchAtStart = options.BuildBatchAtStart;
        tool.buildShippedAtStart = options.BuildShippedAtStart;
        return tool;
    }
}
