namespace Voxiderm.Engine;

/// <summary>Built-in resources by path ("Skins/steve", "skins_list"). Each load gives a fresh copy.</summary>
public sealed class Resources
{
    private readonly Dictionary<string, Func<object>> providers = new(StringComparer.Ordinal);

    public void Register(string path, Func<object> provider) => providers[path] = provider;

    public bool Has(string path) => providers.ContainsKey(path);

    public T? Load<T>(string path) where T : class =>
        providers.TryGetValue(path, out var p) ? p() as T : null;

    public Texture2D LoadImage(string path) =>
        Load<Texture2D>(path) ?? throw new KeyNotFoundException($"no built-in image '{path}'");

    public string LoadText(string path) =>
        Load<string>(path) ?? throw new KeyNotFoundException($"no built-in text '{path}'");
}
