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
        var editor = EditorScene.Build(world);
        // No data folder: nothing is restored from or autosaved to the user's folders.
        editor.device.settings = new DeviceSettings();
        host.Step(world); // the faces build their cells

        var error = editor.view.errorCanvas;
        if (!editor.character.OpenSkinFile(input))
        {
            Report(errors, error);
            return Refused;
        }
        editor.character.UpdateSkinFromPixels();
        editor.character.SaveSkinToPath(output);
        if (error.gameObject.activeSelf)
        {
            Report(errors, error);
            return CannotWrite;
        }
        return Converted;
    }

    private static void Report(TextWriter errors, Main.View.ErrorCanvas error)
    {
        errors.WriteLine(error.title.text);
        errors.WriteLine(error.info.text);
    }
}
