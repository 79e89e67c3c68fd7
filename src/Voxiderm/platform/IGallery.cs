using Voxiderm.Engine;

namespace Voxiderm.Platform;

/// <summary>The photo gallery: albums of pictures the user keeps outside the app.</summary>
public interface IGallery
{
    /// <summary>The folder of an album, or null when there is no gallery to keep it in.</summary>
    string? AlbumFolder(string album);

    /// <summary>
    /// Stores the image as a PNG in the album under a name nothing holds yet, never replacing a
    /// picture. Returns the file written, or null with the reason in <paramref name="failure"/>.
    /// </summary>
    string? SaveImageToGallery(Texture2D image, string album, string fileName, out string? failure);

    /// <summary>
    /// Copies a finished file (a moving picture) into the album under a name nothing holds yet, ending
    /// in <paramref name="extension"/>, never replacing one. Returns the file written, or null with the
    /// reason in <paramref name="failure"/>.
    /// </summary>
    string? SaveFileToGallery(string file, string album, string fileName, string extension, out string? failure);

    /// <summary>Loads a picked image, reduced so that no side exceeds <paramref name="maxSize"/>; null when it cannot be loaded.</summary>
    Texture2D? LoadImageAtPath(string path, int maxSize, out SkinFileProblem problem);
}
