namespace Voxiderm.Model;

/// <summary>
/// The game's folder and its skin file below the shared-storage root, and only there: the folder the
/// dialogs name is the one read and written, never one of the same name higher up.
/// </summary>
public static class GameFolder
{
    /// <summary>The game's folder below the shared-storage root, or null when there is no shared storage.</summary>
    public static string? DataPath(string? storageRoot, string folderPath) =>
        storageRoot is { } root ? root + "/" + folderPath : null;

    /// <summary><paramref name="fileName"/> in the game's folder <paramref name="dataPath"/> when it is a file there; else null.</summary>
    public static string? FindFile(string dataPath, string fileName) =>
        dataPath + "/" + fileName is var file && File.Exists(file) ? file : null;

    /// <summary>The game's folder <paramref name="dataPath"/> when it exists; else null.</summary>
    public static string? FindFolder(string dataPath) => Directory.Exists(dataPath) ? dataPath : null;
}
