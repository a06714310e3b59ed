using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Huedasher.Engine;

/// <summary>
/// Loads content by resource path: relative, '/'-separated, without extension ("Levels/Level3" →
/// content/Levels/Level3.json, "Voices/tap" → Voices/tap.wav, textures → .png). Problems (missing file,
/// unsafe path, bad content) are logged with the path and give null, never an exception.
/// Templates are parsed once and build a fresh tree at every use; materials, atlases and data assets are
/// shared instances; clips are new objects over a cached header.
/// </summary>
public sealed class ResourceStore
{
    private readonly object gate = new();
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string file, float length)> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Type), object> data = new();
    private readonly Dictionary<string, Atlas> atlases = new(StringComparer.Ordinal);

    public ResourceStore(string contentRoot, Log log)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        Log = log;
    }

    public string ContentRoot { get; }
    public Log Log { get; }

    /// <summary>Type names used by templates; the game registers its assembly here at start-up.</summary>
    public ComponentRegistry Components { get; } = new();

    /// <summary>Whether content/path.extension exists ("Levels/Level3", ".json"); an unsafe path is logged and false.</summary>
    public bool Exists(string path, string extension)
    {
        if (!Safe(path)) return false;
        return File.Exists(FileFor(path, extension));
    }

    /// <summary>Full file path of content/path.png, or null (logged) when missing.</summary>
    public string? GetTextureFile(string path) => Locate(path, ".png");

    /// <summary>Resource paths of the files directly in a folder, sorted ordinally; "" is the content root.</summary>
    public IReadOnlyList<string> List(string folder) => List(folder, null);

    /// <summary>Like <see cref="List(string)"/> but only files with the given extension (".json").</summary>
    public IReadOnlyList<string> List(string folder, string? extension)
    {
        var problem = ResourcePath.Problem(folder, allowEmpty: true);
        if (problem != null) { Log.Error($"Rejected resource folder '{folder}': {problem}"); return []; }
        var dir = folder.Length == 0 ? ContentRoot : Path.Combine(ContentRoot, folder);
        if (!Directory.Exists(dir)) { Log.Error($"Resource folder not found: '{folder}'"); return []; }
        var ext = extension == null ? null : Dot(extension);
        var set = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(dir))
        {
            var name = Path.GetFileName(file);
            if (name.StartsWith('.') || name.EndsWith(".tmp", StringComparison.Ordinal)) continue;
            if (ext != null && !name.EndsWith(ext, StringComparison.Ordinal)) continue;
            var bare = Path.GetFileNameWithoutExtension(name);
            if (bare.Length == 0) continue;
            set.Add(folder.Length == 0 ? bare : folder + "/" + bare);
        }
        return [.. set];
    }

    /// <summary>The parsed template of content/path.json, or null (logged).</summary>
    public Template? LoadTemplate(string path)
    {
        lock (gate)
        {
            if (templates.TryGetValue(path, out var cached)) return cached;
        }
        var file = Locate(path, ".json");
        if (file == null) return null;
        var bytes = ReadBytes(file, path + ".json");
        if (bytes == null) return null;
        var template = TemplateReader.Parse(bytes, path + ".json", Components, Log);
        if (template == null) return null;
        lock (gate) templates[path] = template;
        return template;
    }

    /// <summary>A template from any file (test fixtures, a level file given on the command line); never cached.</summary>
    public Template? LoadTemplateFile(string filePath)
    {
        if (GuardedFile.KindOf(filePath) == FileKind.Missing) { Log.Error($"Template file not found: '{filePath}'"); return null; }
        var bytes = ReadBytes(filePath, filePath);
        return bytes == null ? null : TemplateReader.Parse(bytes, Path.GetFileName(filePath), Components, Log);
    }

    /// <summary>Every good template directly in a folder, in path order; bad ones are logged and left out.</summary>
    public IReadOnlyList<Template> LoadAllTemplates(string folder)
    {
        var result = new List<Template>();
        foreach (var p in List(folder, ".json"))
        {
            var t = LoadTemplate(p);
            if (t != null) result.Add(t);
        }
        return result;
    }

    /// <summary>A shared material from content/path.json; its name is the file name.</summary>
    public Material? LoadMaterial(string path)
    {
        lock (gate)
        {
            if (materials.TryGetValue(path, out var cached)) return cached;
        }
        var dto = ReadJson<MaterialFile>(path, null);
        if (dto == null) return null;
        var m = new Material
        {
            Name = Path.GetFileName(path),
            Color = dto.Color ?? Color.White,
            Emission = dto.Emission ?? Color.Black,
            Texture = dto.Texture,
            Transparent = dto.Transparent,
            Unlit = dto.Unlit,
            Glossiness = dto.Glossiness ?? 0.3f,
            EdgeColor = dto.EdgeColor ?? Color.Clear,
            EdgeWidth = dto.EdgeWidth is { } w && float.IsFinite(w) ? MathF.Max(0f, w) : 0f,
            RadialFade = dto.RadialFade,
            Additive = dto.Additive,
            Pattern = dto.Pattern is { } p && Enum.IsDefined(p) ? p : SurfacePattern.None,
            PatternSize = dto.PatternSize is { } s && float.IsFinite(s.X) && float.IsFinite(s.Y) && s.X > 0f && s.Y > 0f ? s : Vector2.One,
            PatternColor = dto.PatternColor ?? Color.Black,
        };
        if (dto.Pattern is { } kind && !Enum.IsDefined(kind)) Log.Error($"{path}.json: pattern {(int)kind} is not a pattern; drawn without one");
        else if (dto.PatternSize is { } size && m.PatternSize != size) Log.Error($"{path}.json: patternSize must be two positive numbers; using 1 by 1");
        lock (gate) return materials.TryAdd(path, m) ? m : materials[path];
    }

    /// <summary>A new clip for content/path.wav; the header is read once.</summary>
    public AudioClip? LoadClip(string path)
    {
        (string file, float length) info;
        bool known;
        lock (gate) known = clips.TryGetValue(path, out info);
        if (!known)
        {
            var file = Locate(path, ".wav");
            if (file == null) return null;
            float seconds;
            string error;
            try
            {
                using var stream = GuardedFile.OpenRead(file, out error);
                if (stream == null || !WavHeader.TryReadLength(stream, out seconds, out error)) { Log.Error($"{path}.wav: {error}"); return null; }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{path}.wav: cannot read: {ex.Message}");
                return null;
            }
            info = (file, seconds);
            lock (gate) clips[path] = info;
        }
        return new AudioClip(path, info.file, info.length);
    }

    /// <summary>
    /// A data asset (content/path.json) deserialized into <typeparamref name="T"/> with <see cref="DataAssetJson.Options"/>;
    /// one shared instance per path and type.
    /// </summary>
    public T? Load<T>(string path) where T : class => LoadData(path, (JsonTypeInfo<T>?)null);

    /// <summary>Same, with a source-generated contract.</summary>
    public T? Load<T>(string path, JsonTypeInfo<T> typeInfo) where T : class => LoadData(path, typeInfo);

    private T? LoadData<T>(string path, JsonTypeInfo<T>? typeInfo) where T : class
    {
        var key = (path, typeof(T));
        lock (gate)
        {
            if (data.TryGetValue(key, out var cached)) return (T)cached;
        }
        var value = ReadJson(path, typeInfo);
        if (value == null) return null;
        lock (gate) return data.TryAdd(key, value) ? value : (T)data[key];
    }

    /// <summary>A shared atlas from content/path.json with its PNG (its "texture", by default beside it).</summary>
    public Atlas? LoadAtlas(string path)
    {
        lock (gate)
        {
            if (atlases.TryGetValue(path, out var cached)) return cached;
        }
        var dto = ReadJson<AtlasFile>(path, null);
        if (dto == null) return null;
        var texture = dto.Texture ?? path;
        var png = GetTextureFile(texture);
        if (png == null) return null;
        var atlas = new Atlas(path, texture, png, dto.Sprites ?? new Dictionary<string, Vector4>());
        lock (gate) return atlases.TryAdd(path, atlas) ? atlas : atlases[path];
    }

    private T? ReadJson<T>(string path, JsonTypeInfo<T>? typeInfo) where T : class
    {
        var file = Locate(path, ".json");
        if (file == null) return null;
        var name = path + ".json";
        var bytes = ReadBytes(file, name);
        if (bytes == null) return null;
        var span = WithoutByteOrderMark(bytes);
        try
        {
            if (Utf8Text.Problem(span) is { } notText)
            {
                Log.Error($"{name}: cannot read as {typeof(T).Name}: {notText}");
                return null;
            }
            var value = typeInfo != null ? JsonSerializer.Deserialize(span, typeInfo) : JsonSerializer.Deserialize<T>(span, DataAssetJson.Options);
            if (value == null) Log.Error($"{name}: holds null, expected a {typeof(T).Name}");
            return value;
        }
        catch (JsonException ex) when (ex.InnerException is InvalidOperationException && Utf8Text.BadEscape(span) is { } escape)
        {
            Log.Error($"{name}: cannot read as {typeof(T).Name}: {escape}");
        }
        catch (JsonException ex)
        {
            // Our own converters' messages come without the place; the serializer still records it.
            var where = ex.Message.Contains("Path:", StringComparison.Ordinal) ? "" : $" (at {LogText.Clip(ex.Path ?? "$")}, line {(ex.LineNumber ?? 0) + 1})";
            Log.Error($"{name}: cannot read as {typeof(T).Name}: {LogText.Clip(ex.Message, 300)}{where}");
        }
        catch (InvalidOperationException ex)
        {
            Log.Error($"{name}: cannot read as {typeof(T).Name}: {Utf8Text.BadEscape(span) ?? LogText.Clip(ex.Message)}");
        }
        catch (Exception ex) when (ex is NotSupportedException or ArgumentException)
        {
            Log.Error($"{name}: cannot read as {typeof(T).Name}: {LogText.Clip(ex.Message)}");
        }
        return null;
    }

    /// <summary>
    /// The text of content/path.extension for a JSON reader of its own (animation clips): checked to be
    /// UTF-8 with no unreadable escape, without a byte-order mark; null (logged) otherwise.
    /// </summary>
    public string? ReadJsonText(string path, string extension = ".json")
    {
        var file = Locate(path, extension);
        if (file == null) return null;
        var name = path + Dot(extension);
        var bytes = ReadBytes(file, name);
        if (bytes == null) return null;
        var span = WithoutByteOrderMark(bytes);
        if ((Utf8Text.Problem(span) ?? Utf8Text.BadEscape(span)) is { } problem)
        {
            Log.Error($"{name}: {problem}");
            return null;
        }
        return System.Text.Encoding.UTF8.GetString(span);
    }

    private static ReadOnlySpan<byte> WithoutByteOrderMark(byte[] bytes)
    {
        var span = bytes.AsSpan();
        return span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? span[3..] : span;
    }

    private byte[]? ReadBytes(string file, string name)
    {
        var bytes = GuardedFile.ReadAll(file, GuardedFile.ContentLimit, out var problem);
        if (bytes == null) Log.Error($"{name}: {problem}");
        return bytes;
    }

    /// <summary>
    /// Checks the path and that a regular file within the content limit is there (pictures and sounds are
    /// read whole by the window's library); logs and returns null otherwise.
    /// </summary>
    private string? Locate(string path, string extension)
    {
        if (!Safe(path)) return null;
        var file = FileFor(path, extension);
        var problem = GuardedFile.Problem(file, GuardedFile.ContentLimit);
        if (problem == null) return file;
        if (GuardedFile.KindOf(file) == FileKind.Missing) Log.Error($"Resource not found: '{path}' ({path}{Dot(extension)} under the content folder)");
        else Log.Error($"{path}{Dot(extension)}: {problem}");
        return null;
    }

    private bool Safe(string path)
    {
        var problem = ResourcePath.Problem(path);
        if (problem == null) return true;
        Log.Error($"Rejected resource path '{path}': {problem}");
        return false;
    }

    private string FileFor(string path, string extension) => Path.Combine(ContentRoot, path + Dot(extension));

    private static string Dot(string extension) => extension.Length > 0 && extension[0] != '.' ? "." + extension : extension;

    private sealed class MaterialFile
    {
        public Color? Color { get; set; }
        public Color? Emission { get; set; }
        public string? Texture { get; set; }
        public bool Transparent { get; set; }
        public bool Unlit { get; set; }
        public float? Glossiness { get; set; }
        public Color? EdgeColor { get; set; }
        public float? EdgeWidth { get; set; }
        public bool RadialFade { get; set; }
        public bool Additive { get; set; }
        public SurfacePattern? Pattern { get; set; }
        public Vector2? PatternSize { get; set; }
        public Color? PatternColor { get; set; }
    }

    private sealed class AtlasFile
    {
        public string? Texture { get; set; }
        public Dictionary<string, Vector4>? Sprites { get; set; }
    }
}
