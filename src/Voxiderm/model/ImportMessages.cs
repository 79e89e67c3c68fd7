using Voxiderm.Engine;

namespace Voxiderm.Model;

/// <summary>
/// What the user is told about a skin that did not load: the error dialog shows these, and the
/// command-line modes print them.
/// </summary>
public static class ImportMessages
{
    public static readonly (string title, string text) SkinWrongSize = ("Unsupported Skin Size.", "We only support 64x32 or 64x64 skin.");
    public static readonly (string title, string text) CantFindMCPESkin = ("Can't Locate MCPE Skin", "Please import from Gallery instead.");

    public static (string title, string text) CantOpenImage(string fileName) =>
        ("Can't Open Image", $"{fileName} cannot be read as a PNG or JPEG image.");

    public static (string title, string text) ImageFileTooLarge(string fileName) =>
        ("Can't Open Image", $"{fileName} is larger than {ImageDecoder.MaxFileBytes / (1024 * 1024)} MB, far more than any skin needs.");

    /// <summary>
    /// The message for an import that did not load, or null when it did. A skin of the wrong size
    /// is always the size error; a game file that cannot be found or read is the game's skin not
    /// found; any other file that cannot be read names the file.
    /// </summary>
    public static (string title, string text)? Wording(ImportOutcome outcome) => outcome.result switch
    {
        ImportResult.Loaded64x64 or ImportResult.Loaded64x32 => null,
        ImportResult.WrongSize or ImportResult.TooManyTexels => SkinWrongSize,
        ImportResult.NotFound => CantFindMCPESkin,
        _ when outcome.source == SkinSource.GameFile => CantFindMCPESkin,
        ImportResult.FileTooLarge => ImageFileTooLarge(outcome.fileName ?? "The image"),
        ImportResult.Missing => ("Can't Open Image", $"{outcome.fileName ?? "The image"} was not found."),
        ImportResult.NotAFile => ("Can't Open Image", $"{outcome.fileName ?? "The image"} is not a picture file: it is a folder, a pipe or a device."),
        _ => CantOpenImage(outcome.fileName ?? "The image"),
    };
}
