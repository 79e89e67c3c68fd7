using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;

namespace Voxiderm.App;

/// <summary>
/// <c>--render OUT.png [--size N] [--angle YAW,PITCH] [--turntable N [--walk] | --sheet] SKIN</c>: opens
/// SKIN as the editor does, in an editor of its own that restores and autosaves nothing and keeps its
/// settings in memory, and writes a picture of the model, its clothing layer shown, to OUT in a window
/// that is never shown: from one side, turning round as a moving picture, or from its six sides.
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
        if (options.turntable is { } frames) return Turntable(world, editor, options, new TurntableShot(frames,
            options.renderSizeGiven ? options.renderSize : Tools.Turntable.DefaultSize, yaw, pitch, options.walk, Tools.Turntable.FormatOf(options.render!)!.Value), errors);
        var picture = options.sheet ? ViewSheet.Render(editor.controller.modelLook, editor.camera, editor.character, options.renderSize)
            : ModelPicture.Render(editor.controller.modelLook, editor.camera, editor.character, options.renderSize, yaw, pitch);
        if (picture == null) return SkinConverter.Report(errors, NoPicture, CannotWrite);
        return Write(picture, options.render!, errors);
    }

    private static readonly (string title, string text) NoPicture = ("No picture", "The window could not draw off the screen.");

    /// <summary>
    /// --turntable: its place beside the output taken, the frames drawn into a private folder, then written
    /// by the encoder there and renamed over the output; nothing is written, and the folder goes, when any step fails.
    /// </summary>
    private static int Turntable(World world, EditorScene editor, AppOptions options, TurntableShot shot, TextWriter errors)
    {
        string name = Path.GetFileName(options.render!);
        var encoder = world.Services.Require<IAnimationEncoder>();
        // Said before a frame is drawn: without the program there is nothing to draw them for.
        if (encoder.Unavailable() is { } missing) return SkinConverter.Report(errors, Tools.Turntable.CannotWrite(name, missing), CannotWrite);
        using var destination = TurntableFile.Reserve(options.render!, out var unwritable);
        if (destination == null) return SkinConverter.Report(errors, Tools.Turntable.CannotWrite(name, unwritable!), CannotWrite);
        using var turn = Tools.Turntable.Draw(editor.controller.modelLook, editor.camera, editor.character, editor.controller.pose, shot, out var failure);
        if (turn == null) return SkinConverter.Report(errors, failure == Tools.Turntable.NoPictures ? NoPicture : Tools.Turntable.CannotWrite(name, failure!), CannotWrite);
        if ((turn.Encode(encoder, destination.temporary) ?? destination.Land()) is { } why) return SkinConverter.Report(errors, Tools.Turntable.CannotWrite(name, why), CannotWrite);
        return Written;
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
