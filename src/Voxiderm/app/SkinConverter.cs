using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;

namespace Voxiderm.Platform;

/// <summary>
/// <c>--convert IN OUT</c>: imports IN exactly as the editor does and writes the skin as the editor
/// saves it, through the cells, without a window. A 64x32 skin comes out in the 64x64 layout, and
/// texels that no face shows come out transparent.
/// </summary>
public static class SkinConverter
{
    public const int Converted = 0, CannotWrite = 1, Refused = 2;

    public static int Run(string input, string output, TextWriter errors)
    {
        var host = new HeadlessHost();
        var world = new World(host, new Logger { WriteToStandardError = false }) { Resources = BuiltInResources.Create() };
        // No data folder: nothing is restored from or autosaved to the user's folders.
        world.Services.Set(new DeviceSettings());
        var editor = EditorScene.Build(world);
        host.Step(world); // the faces build their cells

        var outcome = editor.character.OpenSkinFileOutcome(input);
        if (ErrorCanvas.Wording(outcome) is { } refused) return Report(errors, refused, Refused);
        editor.character.UpdateSkinFromPixels();
        if (editor.character.SaveSkinToPath(output) is { } failure)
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
