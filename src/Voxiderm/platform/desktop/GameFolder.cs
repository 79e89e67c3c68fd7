namespace Voxiderm.Platform;

/// <summary>Finding the game's folder and its skin file below the shared-storage root.</summary>
public static class GameFolder
{
    /// <summary>The game's folder below the shared-storage root, or null when there is no shared storage.</summary>
    public static string? DataPath(string? storageRoot, string folderPath) =>
        storageRoot is { } root ? root + "/" + folderPath : null;

    /// <summary>The first of <see cref="SearchCandidates"/> followed by <paramref name="relative"/> that is a file.</summary>
    public static string? FindFile(string dataPath, string relative) =>
        SearchCandidates(dataPath).Select(c => c + relative).FirstOrDefault(File.Exists);

    /// <summary>The first of <see cref="SearchCandidates"/> followed by <paramref name="relative"/> that is a folder.</summary>
    public static string? FindFolder(string dataPath, string relative) =>
        SearchCandidates(dataPath).Select(c => c + relative).FirstOrDefault(Directory.Exists);

    /// <summary>
    /// "/", then "/" followed by each part of <paramref name="dataPath"/> (split at "/", empty parts
    /// kept) and "/" in turn: for "/a/b" that is "/", "//", "//a/", "//a/b/".
    /// </summary>
    public static IEnumerable<string> SearchCandidates(string dataPath)
    {
        var parts = dataPath.Split('/');
        string candidate = "/";
        yield return candidate;
        foreach (var part in parts)
        {
            candidate += part + "/";
            yield return candidate;
        }
    }
}
