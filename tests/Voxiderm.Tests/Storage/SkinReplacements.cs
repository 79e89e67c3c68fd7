using Main.Model;
using Voxiderm.Tests.Editor;
using static Voxiderm.Tests.Storage.Fixtures;

namespace Voxiderm.Tests.Storage;

/// <summary>The ways a user replaces the whole skin, each done as the user does it, with a red 64x64 skin.</summary>
public static class SkinReplacements
{
    /// <summary>Every way that puts a file's or a picture's skin in place of the one shown.</summary>
    public static readonly string[] Imports = { "default skin", "picture", "dropped file", "game file", "command line" };

    public static void Do(StorageHarness s, EditorHarness h, string way)
    {
        string file = s.Write("red.png", Png(64, 64, Red));
        switch (way)
        {
            case "default skin": h.editor.view.newCharacter.ClickSteveButton(); break;
            case "picture":
                s.pickAnswer = file;
                h.editor.view.newCharacter.ClickGalleryButton();
                break;
            case "dropped file":
                h.host.Drop(file);
                h.Step();
                break;
            case "game file":
                s.Write(Path.Combine(s.gameFolder, "custom.png"), Png(64, 64, Red));
                h.editor.view.newCharacter.ClickMCPEButton();
                break;
            case "open":
                s.pickAnswer = file;
                h.Keys("Ctrl+O");
                break;
            case "command line": Assert.True(h.character.OpenSkinFile(file)); break;
            case "autosave restore": h.character.RestoreSkin(Image(64, 64, Red), () => ArmVariant.Classic); break;
            case "undo": h.Keys("Ctrl+Z"); break;
            case "redo":
                h.Keys("Ctrl+Z");
                h.Keys("Ctrl+Y");
                break;
            default: throw new ArgumentException($"no way called {way}", nameof(way));
        }
        h.Step();
    }
}
