namespace Huedasher.Engine;

/// <summary>Loads content by resource path. (Filled in by the resources module.)</summary>
public sealed class ResourceStore
{
    public ResourceStore(string contentRoot, Log log)
    {
        ContentRoot = contentRoot;
        Log = log;
    }

    public string ContentRoot { get; }
    public Log Log { get; }
}
