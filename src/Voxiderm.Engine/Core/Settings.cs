using System.Text.Json;

namespace Voxiderm.Engine;

/// <summary>Stored integer and text settings in a JSON file, written whole after every change.</summary>
public sealed class Settings
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly Logger log;

    public Settings(string? path, Logger log)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    public string? path { get; }

    /// <summary>The message of the last failed write, cleared by a successful one.</summary>
    public string? lastWriteError { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        values[key] = value;
        Save();
    }

    /// <summary>Sets several values with one write of the file.</summary>
    public void SetInts(IEnumerable<KeyValuePair<string, int>> entries)
    {
        foreach (var (k, v) in entries) values[k] = v;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key) | texts.Remove(key)) Save();
    }

    public bool HasText(string key) => texts.ContainsKey(key);

    /// <summary>A text setting (an address, a name), or <paramref name="defaultValue"/> when none is stored.</summary>
    public string GetString(string key, string defaultValue = "") => texts.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        texts[key] = value;
        Save();
    }

    private void Load()
    {
        if (path == null || !File.Exists(path)) return;
        try
        {
            var doc = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(path));
            if (doc == null) return;
            foreach (var (k, v) in doc)
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) values[k] = n;
                else if (v.ValueKind == JsonValueKind.String) texts[k] = v.GetString()!;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Error($"settings file {path} cannot be read, starting with defaults: {e.Message}");
        }
    }

    private void Save()
    {
        if (path == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var all = new SortedDictionary<string, object>(StringComparer.Ordinal);
            foreach (var (k, v) in values) all[k] = v;
            foreach (var (k, v) in texts) all[k] = v;
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(all, new JsonSerializerOptions { WriteIndented = true }));
            lastWriteError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (lastWriteError == null) log.Error($"settings file {path} cannot be written: {e.Message}");
            lastWriteError = e.Message;
        }
    }
}
