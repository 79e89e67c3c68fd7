using Main.View;
using Voxiderm.Engine;

namespace Voxiderm.App;

/// <summary>
/// <c>--convert IN OUT</c>: imports IN exactly as the editor does and writes the skin as the editor
/// saves it, on the document library alone: no editor, no scene. A 64x32 skin comes out in the
/// 64x64 layout, and texels that no face shows come out transparent. Either may be a layered file
/// (<c>.ora</c>): one read is flattened into a PNG as Save flattens it, and a PNG written as one
/// gives a file with a layer for the inner part and one for the clothing.
/// </summary>
public static class SkinConverter
{
    public const int Converted = 0, CannotWrite = 1, Refused = 2;

    public static int Run(string input, string output, TextWriter errors)
    {
        var document = new SkinDocument();
        if (OraFile.IsLayered(input))
        {
            var read = OraFile.Read(input);
            if (read.skin == null) return Report(errors, OraFile.Wording(read, Path.GetFileName(input)), Refused);
            document.Replace(read.skin);
        }
        else
        {
            var log = new Logger { WriteToStandardError = false };
            var imported = new SkinImport(log).File(input, SkinSource.CommandLine);
            if (ErrorCanvas.Wording(imported.outcome) is { } refused) return Report(errors, refused, Refused);
            bool legacy = imported.outcome.result == ImportResult.Loaded64x32;
            document.Replace(imported.image!, legacy ? ArmVariant.Classic : ArmDetection.Detect(imported.image!));
        }
        byte[] bytes = OraFile.IsLayered(output) ? OraFile.Encode(document.ToLayered()) : document.EncodePng();
        if (SkinFiles.TryWrite(output, bytes) is { } failure)
        {
            string name = Path.GetFileName(output);
            // A folder, a pipe or a device at OUT is refused unopened, as a bad IN is.
            return Report(errors, ErrorCanvas.CantSaveFile(name, failure), SkinFiles.IsNotAFile(failure, name) ? Refused : CannotWrite);
        }
        return Converted;
    }

    /// <summary>Prints a dialog's title and text on <paramref name="errors"/> and gives back <paramref name="code"/>.</summary>
    internal static int Report(TextWriter errors, (string title, string text) message, int code)
    {
        errors.WriteLine(message.title);
        errors.WriteLine(message.text);
        return code;
    }
}
