using Main.Model;
using Voxiderm.Platform;

namespace Voxiderm.Model;

/// <summary>The gallery: a picture picked from it imported as a skin, and the skin exported into its album.</summary>
public sealed class GalleryTransfer(Character character)
{
    public const string PickTitle = "Select a PNG image", MimeType = "image/png", Album = "Voxiderm", FileName = "Skin";

    /// <summary>Imports an image the user picks; the picker answers later.</summary>
    public void Load() => character.world.Services.Require<IImagePicker>().Pick(PickTitle, MimeType, OnPicked);

    /// <summary>
    /// The picker's completion: a picked skin file is imported as it is and becomes the skin's file;
    /// a larger picture, reduced to at most 64 on a side, is imported without one.
    /// </summary>
    public void OnPicked(string? path)
    {
        character.Log.Info("Image path: " + path);
        if (string.IsNullOrEmpty(path)) return;
        string name = Path.GetFileName(path);
        var asItIs = path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? character.import.File(path, SkinSource.Picture) : default;
        if (asItIs.loaded)
        {
            character.loader.Report(character.loader.Load(asItIs, path));
            return;
        }
        var image = character.world.Services.Require<IGallery>().LoadImageAtPath(path, Character.SkinSize, out var problem);
        if (image == null) character.Log.Info("Couldn't load texture from " + path);
        character.loader.Report(image == null ? ImportOutcome.From(problem, SkinSource.Picture, name) : character.ImportImage(image, SkinSource.Picture, name));
    }

    /// <summary>
    /// Exports the document to the gallery album. The success pop-up shows only when the file was
    /// written; a failure shows the error dialog alone.
    /// </summary>
    public void Save()
    {
        string? saved = character.world.Services.Require<IGallery>().SaveImageToGallery(character.skin, Album, FileName, out string? failure);
        if (saved != null) character.Log.Info("Skin saved to gallery as " + saved);
        else
        {
            character.Log.Error($"The skin cannot be saved to the gallery: {failure}");
            character.Tell(new SkinNotice.GalleryRefused(failure ?? "the disk refused it"));
        }
        character.Tell(new SkinNotice.ExportEnded());
        if (saved != null) character.Tell(new SkinNotice.GallerySaved());
    }
}
