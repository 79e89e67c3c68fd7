using System.Text.Json;
using System.Text.Json.Serialization;

namespace Voxiderm.Engine;

/// <summary>
/// Stored integer and text settings in a JSON file, written whole (and atomically) after every
/// change by a background writer, so a slow disk never holds up a frame: changes that come while a
/// write is under way are written together by the next one, the newest values always last.
/// <see cref="Flush"/> on the way out.
/// </summary>
public sealed class Settings
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly Logger log;
    private readonly BackgroundWriter writer = new();
    private readonly object gate = new();
    // The newest content not yet taken by a write; a write is queued whenever this is set.
    private string? unwritten;
    private volatile string? writeError;

    public Settings(string? path, Logger log)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    public string? path { get; }

    /// <summary>The message of the last failed write, cleared by a successful one (after <see cref="Flush"/>, of the writes so far).</summary>
    public string? lastWriteError => writeError;

    /// <summary>Waits until every change so far is in the file (or its write failed); false when the disk did not answer within <paramref name="timeout"/>.</summary>
    public bool Flush(TimeSpan? timeout = null) => writer.Flush(timeout);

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

    /// <summary>More than any settings file of ours holds; a larger one is not read.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private void Load()
    {
        if (path == null) return;
        string? problem = BoundedFile.TryReadAll(path, MaxFileBytes, out var bytes) switch
        {
            FileRead.Missing => null,
            FileRead.NotARegularFile => "it is not a regular file",
            FileRead.TooLarge => $"it is larger than {MaxFileBytes / 1024} KiB",
            FileRead.Unreadable => "it cannot be opened",
            _ => Parse(bytes),
        };
        if (problem == null) return;
        values.Clear();
        texts.Clear();
        // Kept aside before the first change writes the defaults over it.
        setAside = AtomicFile.SetAside(path, DateTime.Now, out var failure);
        log.Error($"settings file {path} cannot be read, starting with defaults: {problem}; " +
                  (setAside != null ? $"it is kept as {setAside}" : $"it cannot be moved aside: {failure}"));
    }

    /// <summary>Takes the file's values; null when read, else what is wrong with it.</summary>
    private string? Parse(byte[] bytes)
    {
        try
        {
            var doc = JsonSerializer.Deserialize(new MemoryStream(bytes), SettingsJson.Default.DictionaryStringJsonElement); // the stream skips a byte-order mark
            if (doc == null) return null;
            foreach (var (k, v) in doc)
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) values[k] = n;
                else if (v.ValueKind == JsonValueKind.String) texts[k] = v.GetString()!;
            return null;
        }
        // A string that is not proper Unicode (bytes that are not UTF-8, an escaped lone surrogate) is found only when it is taken.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return e.Message;
        }
    }

    private string? setAside;

    /// <summary>Where the unreadable settings file was moved at start, once: null after the first call.</summary>
    public string? TakeSetAside()
    {
        var aside = setAside;
        setAside = null;
        return aside;
    }

    private void Save()
    {
        if (path == null) return;
        var all = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var (k, v) in values) all[k] = v;
        foreach (var (k, v) in texts) all[k] = v;
        string json = JsonSerializer.Serialize(all, SettingsJson.Default.SortedDictionaryStringObject);
        lock (gate)
        {
            bool queued = unwritten != null;
            unwritten = json;
            if (queued) return;
        }
        writer.Post(WriteUnwritten);
    }

    /// <summary>On the background writer: the newest content, written whole.</summary>
    private void WriteUnwritten()
    {
        string json;
        lock (gate)
        {
            json = unwritten!;
            unwritten = null;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path!))!);
            AtomicFile.WriteAllText(path!, json);
            writeError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (writeError == null) log.Error($"settings file {path} cannot be written: {e.Message}");
            writeError = e.Message;
        }
    }
}

/// <summary>The settings file's JSON, made at build time: a native build has no reflection to serialize with.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, JsonElement>))]
[JsonSerializable(typeof(SortedDictionary<string, object>))]
// The kinds of value a setting holds.
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(string))]
internal sealed partial class SettingsJson : JsonSerializerContext;
