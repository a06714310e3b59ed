namespace Huedasher.Engine;

public sealed partial class HeadlessHost
{
    /// <summary>Builds a template by resource path ("Levels/Level3"); null, logged, when missing or bad.</summary>
    public GameObject? Instantiate(string resourcePath, Transform? parent = null) => Scene.Instantiate(resourcePath, parent);

    /// <summary>Builds a template from any file (fixtures, a level file given on the command line).</summary>
    public GameObject? InstantiateFile(string filePath, Transform? parent = null)
    {
        var template = Scene.Resources.LoadTemplateFile(filePath);
        return template == null ? null : TemplateInstantiator.Instantiate(Scene, template, parent);
    }
}
