using Main;

namespace Voxiderm.Model;

/// <summary>A PNG file dropped on the window is taken as an image picked from the gallery.</summary>
public sealed class DroppedSkinReceiver : SceneElement
{
    /// <summary>The skin a dropped file is imported into, assigned in the scene.</summary>
    public Character character = null!;

    protected override void Update()
    {
        var dropped = Input.droppedFiles;
        if (dropped.Count == 0) return;
        // One skin at a time: the first PNG of the drop.
        string? png = dropped.FirstOrDefault(p => p.EndsWith(".png", StringComparison.OrdinalIgnoreCase));
        if (png != null)
        {
            character.OnGalleryImagePicked(png);
            return;
        }
        Log.Info($"Dropped files ignored, none is a PNG image: {string.Join(", ", dropped)}");
        character.Tell(new SkinNotice.NotAPng(Path.GetFileName(dropped[0])));
    }
}
