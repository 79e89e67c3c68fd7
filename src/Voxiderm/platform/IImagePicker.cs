namespace Voxiderm.Platform;

/// <summary>The file chooser: lets the user choose an image file; the answer comes later, on the main thread.</summary>
public interface IImagePicker
{
    /// <summary>Calls <paramref name="done"/> with the chosen file's path, or with null when the user cancels.</summary>
    void Pick(string title, string mimeType, Action<string?> done);

    /// <summary>The same for a file of <paramref name="kind"/> (the choosers that know no kinds offer every file of the type).</summary>
    void Pick(string title, FileType kind, Action<string?> done) => Pick(title, kind.mimeType, done);
}
