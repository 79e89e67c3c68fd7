using Main.Model;
using Voxiderm.Platform;

namespace Voxiderm.Model;

/// <summary>The game's own custom-skin file below the storage root: imported as a skin, and written as the export "to the game".</summary>
public sealed class GameFileTransfer(Character character)
{
    private string? StorageRoot => character.world.Services.Require<IAppSettings>().StorageRoot;

    private string? GameDataPath() => GameFolder.DataPath(StorageRoot, character.mcpeCustomSkinFolderPath);

    /// <summary>Whether the game's folder is there now, so an export to the game can be written.</summary>
    public bool FolderFound => GameDataPath() is { } dataPath && FindFolder(dataPath) != null;

    private SkinNotice.NoGameFolder NoFolder => new(StorageRoot, character.mcpeCustomSkinFolderPath);

    private string FileName => Path.GetFileName(character.mcpeCustomSkinPath);

    /// <summary>Imports the game's custom skin.</summary>
    public void Load()
    {
        string? dataPath = GameDataPath();
        if (dataPath == null) character.loader.Report(new ImportOutcome(ImportResult.NotFound, SkinSource.GameFile));
        else LoadFrom(dataPath);
    }

    public void LoadFrom(string dataPath)
    {
        string? found = FindSkin(dataPath);
        if (found == null) character.loader.Report(new ImportOutcome(ImportResult.NotFound, SkinSource.GameFile));
        else LoadFile(found);
    }

    /// <summary>
    /// Reads an image file at its own size and imports it. A file that cannot be read, or an
    /// import that fails, is reported as the game's skin not found; an image announcing more
    /// texels than any skin has is refused unread with the size error.
    /// </summary>
    public void LoadFile(string texturePath)
    {
        try
        {
            character.loader.Report(character.ImportFile(texturePath, SkinSource.GameFile));
        }
        catch (Exception e)
        {
            character.Log.Error($"importing {texturePath} failed: {e.Message}");
            character.loader.Report(new ImportOutcome(ImportResult.Unreadable, SkinSource.GameFile));
        }
    }

    /// <summary>Exports the document to the game's custom-skin file.</summary>
    public void Save()
    {
        string? dataPath = GameDataPath();
        character.Log.Info("path :" + dataPath);
        if (dataPath == null)
        {
            character.Tell(NoFolder);
            character.Tell(new SkinNotice.ExportEnded());
            return;
        }
        SaveTo(dataPath);
    }

    public void SaveTo(string dataPath)
    {
        string? folder = FindFolder(dataPath);
        if (folder == null) character.Tell(NoFolder);
        else
        {
            string file = folder + "/" + FileName;
            string? failure = SkinFiles.TryWrite(file, character.document.EncodePng());
            if (failure == null) character.Tell(new SkinNotice.GameFileWritten());
            else
            {
                character.Log.Error($"{file} cannot be written: {failure}");
                character.Tell(new SkinNotice.NotWritten("custom.png", failure));
            }
        }
        // Whether or not the file was written, as after every export.
        character.Tell(new SkinNotice.ExportEnded());
    }

    /// <summary>The game's skin file in its folder <paramref name="dataPath"/> (below the storage root), when it is there.</summary>
    public string? FindSkin(string dataPath) => GameFolder.FindFile(dataPath, FileName);

    /// <summary>The game's folder <paramref name="dataPath"/> (below the storage root), when it is there.</summary>
    public string? FindFolder(string dataPath) => GameFolder.FindFolder(dataPath);
}
