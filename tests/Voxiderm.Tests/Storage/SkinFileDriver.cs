using Voxiderm.Authoring;
using Voxiderm.Platform;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Tools;

namespace Voxiderm.Tests.Storage;

/// <summary>The skin's file as the user works it: Ctrl+O answered by the chooser, a pencil stroke, a Save As chooser that records what it is asked.</summary>
public static class SkinFileDriver
{
    /// <summary>Opens <paramref name="path"/> with Ctrl+O, the chooser answering it.</summary>
    public static void Open(this StorageHarness s, EditorHarness h, string path)
    {
        s.pickAnswer = path;
        h.Keys("Ctrl+O");
    }

    /// <summary>One pencil stroke on cell <paramref name="i"/> of the head's front's fourth row.</summary>
    public static void PaintHead(EditorHarness h, int i)
    {
        h.Keys("B");
        h.Stroke(h.Cell("head", FaceSide.Front, i, 3));
        h.Step();
    }
}

/// <summary>A Save As chooser that notes the names it is asked for and is cancelled.</summary>
public sealed class RecordingSaveChooser : ISaveChooser
{
    public readonly List<string> asked = new();

    public void PickSave(string title, string suggestedName, string folder, Action<string?> done)
    {
        asked.Add(suggestedName);
        done(null);
    }
}
