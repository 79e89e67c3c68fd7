namespace Voxiderm.Platform;

/// <summary>The save chooser: lets the user name a file to write and choose its folder; the answer comes later, on the main thread.</summary>
public interface ISaveChooser
{
    /// <summary>
    /// Proposes <paramref name="suggestedName"/> in <paramref name="folder"/> and calls
    /// <paramref name="done"/> with the path chosen, or with null when the user cancels. Whether a file
    /// is already there is the caller's to ask about.
    /// </summary>
    void PickSave(string title, string suggestedName, string folder, Action<string?> done);

    /// <summary>The same for a file of <paramref name="kind"/>; the caller gives a name without one of its endings the first.</summary>
    void PickSave(string title, string suggestedName, string folder, FileType kind, Action<string?> done) => PickSave(title, suggestedName, folder, done);
}
