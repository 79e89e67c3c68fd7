namespace Voxiderm.Platform;

/// <summary>The system clipboard: its text, and a picture as image/png, which other programs paste too.</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard, or null when it holds none.</summary>
    string? GetText();

    void SetText(string text);

    /// <summary>Puts a PNG picture on the clipboard, in place of what it held.</summary>
    void SetPicture(byte[] png);

    /// <summary>
    /// What the clipboard holds for a paste: its picture, else its text. Asked of another program it
    /// is read off the main thread; what a paste needs of it is ready when the task is.
    /// </summary>
    Task<ClipboardContent> Read();
}

/// <summary>
/// What a paste found on the clipboard: a picture's file bytes (PNG, or another kind a picture
/// reader takes), else text; <see cref="tooLarge"/> when a picture was there but larger than
/// <see cref="MaxPictureBytes"/>, which is not read.
/// </summary>
public sealed record ClipboardContent(byte[]? picture = null, string? text = null, bool tooLarge = false)
{
    /// <summary>The most bytes a picture from the clipboard may have, as for a picture file.</summary>
    public const long MaxPictureBytes = PictureDecoder.MaxFileBytes;

    public static readonly ClipboardContent Empty = new();
}
