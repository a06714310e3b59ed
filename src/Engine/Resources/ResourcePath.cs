namespace Huedasher.Engine;

/// <summary>Checks resource paths, which can come from data files: relative, '/'-separated, no way out of content.</summary>
internal static class ResourcePath
{
    /// <summary>Null when fine, else why not. An empty path is allowed only for folders (the content root).</summary>
    public static string? Problem(string? path, bool allowEmpty = false)
    {
        if (path == null) return "no path given";
        if (path.Length == 0) return allowEmpty ? null : "empty path";
        if (path.Contains('\\')) return "backslash in path (use '/')";
        if (path[0] == '/' || Path.IsPathRooted(path) || path.Contains(':')) return "rooted path";
        foreach (var ch in path)
            if (char.IsControl(ch)) return "control character in path";
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0) return "empty path segment";
            if (segment is "." or "..") return "'.' or '..' in path";
        }
        return null;
    }
}
