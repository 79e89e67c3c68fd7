using Voxiderm.Authoring;

namespace Voxiderm.App;

/// <summary>Opens a skin file or a player's skin named on the command line on the model.</summary>
public static class SkinFileOpener
{
    /// <summary>
    /// Imports the file once the autosave has been restored (on the character's first per-frame
    /// update), so the named skin wins over the autosaved one. It is read at its own size, as the
    /// game's file is; one that cannot be used keeps the skin and shows why.
    /// </summary>
    public static void OpenAfterRestore(EditorScene editor, string path)
    {
        var world = editor.world;
        var character = editor.character;
        world.StartRoutine(async () =>
        {
            await world.WaitUntil(() => character.tryAutoLoad);
            character.OpenSkinFile(path);
        });
    }

    /// <summary>Downloads a player's skin once the autosave has been restored, as the name panel does.</summary>
    public static void OpenPlayerAfterRestore(EditorScene editor, string name)
    {
        var world = editor.world;
        var character = editor.character;
        world.StartRoutine(async () =>
        {
            await world.WaitUntil(() => character.tryAutoLoad);
            editor.view.waitingCanvas.ShowLoadingSkinOnlineWaiting();
            character.LoadSkinOnine(name);
        });
    }
}
