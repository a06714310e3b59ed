using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>Small helpers every part of the game uses.</summary>
public static class Util
{
    public const string MissingResourceMessage = "resource下对应路径的资源不存在！";

    /// <summary>The object template at a resource path, or null with the missing path logged.</summary>
    public static Template? GetObjectByPath(string path)
    {
        var scene = GameContext.Scene;
        if (!scene.Resources.Exists(path, ".json"))
        {
            scene.Log.Error(MissingResourceMessage + path);
            return null;
        }
        return scene.Resources.LoadTemplate(path);
    }

    /// <summary>Instantiates a template under <paramref name="parent"/> at a world position and rotation.</summary>
    /// <summary>Null when the template could not be built (the reason is logged).</summary>
    public static GameObject? Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var go = GameContext.Scene.Instantiate(template, parent);
        go?.Transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    /// <summary>A one-off effect: reused from the effect pool when one is running, else built fresh.</summary>
    public static GameObject? SpawnEffect(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        EffectPool.Instance is { IsDestroyed: false } pool
            ? pool.Spawn(template, position, rotation, parent)
            : Instantiate(template, position, rotation, parent);

    /// <summary>Vibrates unless the player switched vibration off.</summary>
    public static void ShakeMobile() => Vibration.Request();

    /// <summary>Freezes game time and holds the looping sounds; returns the time scale to continue with.</summary>
    public static float PauseGame()
    {
        float before = GameContext.Scene.Time.TimeScale;
        SetTimeScale(0f);
        AudioManager.Instance?.PauseAllSources();
        return before;
    }

    /// <summary>
    /// Lets game time run again at <paramref name="timeScale"/>, the scale the pause froze (a waiting tutorial
    /// or a slow-down keeps its slow motion), and plays the held sounds on.
    /// </summary>
    public static void ContinueGame(float timeScale = 1f)
    {
        // Never continue into a frozen game.
        SetTimeScale(timeScale > 0f ? timeScale : 1f);
        AudioManager.Instance?.UnPauseAllSources();
    }

    /// <summary>Sets the global time scale, clamped to 0..1.</summary>
    public static void SetTimeScale(float scale) => GameContext.Scene.Time.TimeScale = Math.Clamp(scale, 0f, 1f);
}
