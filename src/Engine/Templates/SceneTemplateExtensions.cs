namespace Huedasher.Engine;

/// <summary>Template instantiation from a scene, using the scene's resources.</summary>
public static class SceneTemplateExtensions
{
    /// <summary>Loads "Levels/Level3" (or any template path) and builds a fresh tree; null, logged, when missing or bad.</summary>
    public static GameObject? Instantiate(this Scene scene, string resourcePath, Transform? parent = null)
    {
        var template = scene.Resources.LoadTemplate(resourcePath);
        return template == null ? null : TemplateInstantiator.Instantiate(scene, template, parent);
    }

    public static GameObject? Instantiate(this Scene scene, Template template, Transform? parent = null) =>
        TemplateInstantiator.Instantiate(scene, template, parent);

    /// <summary>Copies a live object tree under <paramref name="parent"/>; only template members carry over.</summary>
    public static GameObject? Clone(this Scene scene, GameObject original, Transform? parent = null) =>
        TemplateInstantiator.Instantiate(scene, Template.Capture(original), parent);
}
