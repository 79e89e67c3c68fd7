using Voxiderm.Engine;

namespace Voxiderm.Platform.Desktop;

/// <summary>
/// The desktop's photo gallery: an album is a folder under the pictures folder. Saving never
/// replaces a picture already there; loading reduces large images as a phone's gallery would.
/// </summary>
public sealed class Gallery(Func<string?> picturesFolder) : IGallery
{
    /// <summary>The folder of an album, or null when there is no pictures folder.</summary>
    public string? AlbumFolder(string album) =>
        picturesFolder() is { } pictures ? Path.Combine(pictures, album) : null;

    /// <summary>
    /// Stores the image as a PNG in the album under the first free name: "Skin.png", "Skin 2.png", ...
    /// Returns the file written, or null with the reason in <paramref name="failure"/>.
    /// </summary>
    public string? SaveImageToGallery(Texture2D image, string album, string fileName, out string? failure) =>
        Save(album, fileName, ".png", fs => fs.Write(image.EncodeToPNG()), out failure);

    /// <summary>Copies the file into the album under the first free name ending in <paramref name="extension"/>, as <see cref="SaveImageToGallery"/> names them.</summary>
    public string? SaveFileToGallery(string file, string album, string fileName, string extension, out string? failure) =>
        Save(album, fileName, extension, fs =>
        {
            using var source = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            source.CopyTo(fs);
        }, out failure);

    private string? Save(string album, string fileName, string extension, Action<FileStream> write, out string? failure)
    {
        failure = null;
        string? folder = AlbumFolder(album);
        if (folder == null)
        {
            failure = "there is no pictures folder";
            return null;
        }
        string? tmp = null;
        try
        {
            Directory.CreateDirectory(folder);
            // Written whole under a temporary name, then moved to a name nothing holds yet.
            tmp = AtomicFile.TemporaryBeside(Path.Combine(folder, fileName));
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(fs);
                fs.Flush(true);
            }
            for (int n = 1; n < 10_000; n++)
            {
                string target = Path.Combine(folder, n == 1 ? fileName + extension : $"{fileName} {n}{extension}");
                if (File.Exists(target) || Directory.Exists(target)) continue;
                try
                {
                    File.Move(tmp!, target, overwrite: false);
                    tmp = null;
                    return target;
                }
                catch (IOException) when (File.Exists(target))
                {
                    // Taken between the look and the move: try the next name.
                }
            }
            failure = "the album holds too many skins";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failure = SkinFiles.Reason(e, folder);
            return null;
        }
        finally
        {
            if (tmp != null)
                try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Loads a picked image, reduced with its proportions kept so that no side exceeds
    /// <paramref name="maxSize"/>. A huge picture is sampled down from its header as it is read, so
    /// it never takes more memory than one of <see cref="SkinFiles.MaxPickedSide"/> a side. Null when
    /// the file cannot be loaded.
    /// </summary>
    public Texture2D? LoadImageAtPath(string path, int maxSize, out SkinFileProblem problem)
    {
        problem = SkinFiles.Read(path, out var picture, SkinFiles.MaxPickedSide, fit: true);
        var image = picture == null ? null : Texture2D.Of(picture);
        if (image == null) return null;
        return image.width <= maxSize && image.height <= maxSize ? image : Reduce(image, maxSize);
    }

    /// <summary>
    /// Scales down so that the longer side is <paramref name="maxSize"/>, each new texel the
    /// average of the area it covers (weighted by alpha, so transparent texels add no dark fringe).
    /// </summary>
    public static Texture2D Reduce(Texture2D source, int maxSize)
    {
        double k = (double)maxSize / Math.Max(source.width, source.height);
        int w = Math.Clamp((int)Math.Round(source.width * k), 1, maxSize);
        int h = Math.Clamp((int)Math.Round(source.height * k), 1, maxSize);
        var result = new Texture2D(w, h);
        double sx = (double)source.width / w, sy = (double)source.height / h;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                double x0 = x * sx, x1 = x0 + sx, y0 = y * sy, y1 = y0 + sy;
                double r = 0, g = 0, b = 0, a = 0, area = 0;
                for (int v = (int)y0; v < Math.Min(source.height, (int)Math.Ceiling(y1)); v++)
                {
                    double wy = Math.Min(y1, v + 1) - Math.Max(y0, v);
                    for (int u = (int)x0; u < Math.Min(source.width, (int)Math.Ceiling(x1)); u++)
                    {
                        double wgt = (Math.Min(x1, u + 1) - Math.Max(x0, u)) * wy;
                        if (wgt <= 0) continue;
                        var c = source.GetPixel32(u, v);
                        double al = c.a * wgt;
                        r += c.r * al; g += c.g * al; b += c.b * al;
                        a += al;
                        area += wgt;
                    }
                }
                byte Channel(double sum) => a > 0 ? (byte)Math.Clamp(Math.Round(sum / a), 0, 255) : (byte)0;
                result.SetPixel32(x, y, new Color32(Channel(r), Channel(g), Channel(b), (byte)Math.Clamp(Math.Round(a / area), 0, 255)));
            }
        return result;
    }
}
