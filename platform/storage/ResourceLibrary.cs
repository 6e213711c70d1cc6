using System.Text.Json;

namespace Racer.Platform.Storage;

/// <summary>
/// Text resources and JSON data assets under one folder, by resource path: forward slashes, no
/// extension ("Localization/GameText" is Localization/GameText.csv or .txt or .json). A missing
/// resource is null. A data asset is read into its data class with <see cref="JsonRecord"/>; the
/// same instance comes back for the same path and type until it is forgotten. A data asset may
/// carry "$type" (its class name), which <see cref="FindAll{T}"/> uses and a mismatched
/// <see cref="Load{T}"/> respects by answering null.
/// </summary>
public sealed class ResourceLibrary(string root)
{
    public const string TypeKey = "$type";

    private static readonly string[] TextExtensions = [".txt", ".csv", ".json", ".tsv", ".xml"];

    private readonly object _gate = new();
    private readonly Dictionary<string, string?> _texts = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Type), object?> _assets = [];

    public string Root { get; } = Path.GetFullPath(root);

    /// <summary>The text of the resource, or null when there is none.</summary>
    public string? LoadText(string path)
    {
        lock (_gate)
        {
            if (_texts.TryGetValue(path, out var cached)) return cached;
            var file = FindFile(path, TextExtensions);
            var text = file == null ? null : File.ReadAllText(file);
            _texts[path] = text;
            return text;
        }
    }

    /// <summary>The data asset at <paramref name="path"/> read as <typeparamref name="T"/>, or null when there is none.</summary>
    /// <exception cref="DataAssetException">The file is not valid JSON or a value does not fit its field.</exception>
    public T? Load<T>(string path) where T : class
    {
        lock (_gate)
        {
            var key = (path, typeof(T));
            if (_assets.TryGetValue(key, out var cached)) return (T?)cached;
            var file = FindFile(path, [".json"]);
            var asset = file == null ? null : Read<T>(file, requireType: false);
            _assets[key] = asset;
            return asset;
        }
    }

    /// <summary>
    /// Every data asset under <paramref name="folder"/> (and its subfolders) whose "$type" names
    /// <typeparamref name="T"/>, by path order. Files that are not valid JSON are logged and passed over.
    /// </summary>
    public IReadOnlyList<T> FindAll<T>(string folder = "") where T : class
    {
        var dir = Resolve(folder);
        if (dir == null || !Directory.Exists(dir)) return [];
        var found = new List<T>();
        foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(Root, file).Replace(Path.DirectorySeparatorChar, '/');
            var path = relative[..^".json".Length];
            lock (_gate)
            {
                var key = (path, typeof(T));
                if (!_assets.TryGetValue(key, out var asset))
                {
                    asset = Read<T>(file, requireType: true);
                    if (asset != null) _assets[key] = asset;
                }
                if (asset is T t) found.Add(t);
            }
        }
        return found;
    }

    /// <summary>Drops what was read for <paramref name="path"/>, so the next load reads the file again.</summary>
    public void Forget(string path)
    {
        lock (_gate)
        {
            _texts.Remove(path);
            foreach (var key in _assets.Keys.Where(k => k.Item1 == path).ToList()) _assets.Remove(key);
        }
    }

    public void ForgetAll()
    {
        lock (_gate)
        {
            _texts.Clear();
            _assets.Clear();
        }
    }

    private T? Read<T>(string file, bool requireType) where T : class
    {
        var text = File.ReadAllText(file);
        var shown = Path.GetRelativePath(Path.GetDirectoryName(Root) ?? Root, file);
        try
        {
            using (var document = JsonDocument.Parse(text))
            {
                var root = document.RootElement;
                if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty(TypeKey, out var declared))
                {
                    if (declared.ValueKind != JsonValueKind.String || declared.GetString() != typeof(T).Name) return null;
                }
                else if (requireType)
                {
                    return null;
                }
            }
            return JsonRecord.FromJson<T>(text);
        }
        catch (JsonException e)
        {
            var fault = new DataAssetException(shown, "", $"invalid JSON at line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}", e);
            if (!requireType) throw fault;
            // A search passes over files of other kinds; a broken one is reported, not fatal to the search.
            Log.Error(fault.Message);
            return null;
        }
        catch (JsonRecordException e)
        {
            throw new DataAssetException(shown, e.FieldPath, StripField(e), e);
        }
    }

    private static string StripField(JsonRecordException e)
    {
        var prefix = $"field '{e.FieldPath}': ";
        return e.FieldPath.Length > 0 && e.Message.StartsWith(prefix, StringComparison.Ordinal) ? e.Message[prefix.Length..] : e.Message;
    }

    private string? FindFile(string path, string[] extensions)
    {
        var basePath = Resolve(path);
        if (basePath == null) return null;
        foreach (var ext in extensions)
        {
            var candidate = basePath + ext;
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The full path for a resource path, or null when it would leave the root.</summary>
    private string? Resolve(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.GetFullPath(Path.Combine(Root, path.TrimStart('/')));
        var inside = full == Root || full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return inside ? full : null;
    }
}
