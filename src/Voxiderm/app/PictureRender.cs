using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;

namespace Voxiderm.App;

/// <summary>
/// <c>--render OUT.png [--size N] [--angle YAW,PITCH] SKIN</c>: opens SKIN as the editor does, in
/// an editor of its own that restores and autosaves nothing and keeps its settings in memory, and
/// writes a picture of the model, its clothing layer shown, to OUT in a window that is never shown.
/// </summary>
public static class PictureRender
{
    public const int Written = 0, CannotWrite = 1, Refused = 2;

    public static int Run(IHost host, Logger log, AppOptions options, TextWriter errors)
    {
        // The skin is read and judged on the document library first: a refused one builds no editor.
        var imported = new SkinImport(log).File(options.skinFile!, SkinSource.CommandLine);
        if (ErrorCanvas.Wording(imported.outcome) is { } refused) return SkinConverter.Report(errors, refused, Refused);
        var world = new World(host, log) { Resources = BuiltInResources.Create(), Settings = new Settings(null, log) };
        // No data folder: nothing is restored from or autosaved to the user's folders, and no ads.
        var device = new DeviceSettings { noAds = true };
        world.Services.Set(device);
        var editor = EditorScene.Build(world);
        world.Frame(0); // the faces build their cells
        // The game draws the clothing layer, which the editor hides at start.
        if (!editor.controller.clothing.ClothingOn) editor.controller.clothing.ToggleClothing();
        editor.character.Load(imported, options.skinFile);
        world.Frame(1f / 60f);
        var (yaw, pitch) = options.renderAngle ?? (editor.controller.camera.Yaw, editor.controller.camera.Pitch);
        var picture = ModelPicture.Render(editor.controller.modelLook, editor.camera, editor.character, options.renderSize, yaw, pitch);
        if (picture == null) return SkinConverter.Report(errors, ("No picture", "The window could not draw off the screen."), CannotWrite);
        return Write(picture, options.render!, errors);
    }

    /// <summary>Writes the picture whole beside its place and renames it there; the reason on <paramref name="errors"/> when it cannot.</summary>
    public static int Write(Texture2D picture, string path, TextWriter errors)
    {
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            AtomicFile.WriteAllBytes(full, picture.EncodeToPNG());
            return Written;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return SkinConverter.Report(errors, ErrorCanvas.CantSaveFile(Path.GetFileName(path), SkinFiles.Reason(e)), CannotWrite);
        }
    }
}
