using Voxiderm.Authoring;
using Voxiderm.Engine;

namespace Voxiderm.Platform;

/// <summary>Opens a skin file named on the command line on the model.</summary>
public static class SkinFileOpener
{
    /// <summary>Shows the skin on the model; false (with a message in the log) when it cannot be used.</summary>
    public static bool Open(EditorScene editor, string path)
    {
        var log = editor.world.Log;
        var result = ImageDecoder.TryLoadFile(path, out var image);
        if (result != ImageError.None || image == null)
        {
            log.Error(result == ImageError.TooLarge
                ? $"{path} is too large to be a skin"
                : $"{path} cannot be read as a PNG or JPEG image");
            return false;
        }
        if (image.width != 64 || image.height != 64)
        {
            log.Error($"{path} is {image.width}x{image.height}; a skin must be 64x64");
            return false;
        }
        var character = editor.character;
        character.Paint64x64TextureOnSkin(image);
        character.RefreshColorMaps();
        character.RefreshBuiltFaces();
        log.Info($"opened {path}");
        return true;
    }
}
