using System.Numerics;
using Raylib_cs;

namespace Voxiderm.Engine.RaylibBackend;

/// <summary>
/// The window's background. A gradient alone is drawn as one quad with a colour at each corner; one
/// with a pattern or darkened corners is painted at the window's size and drawn as a picture. The
/// painting takes tens of milliseconds at a window's size, so a new theme or a new window size is
/// painted on the thread pool while the frames go on with the background shown before (stretched to
/// the window), and the new picture is uploaded in the frame after it is ready. Only the very first
/// picture, with nothing shown before it, is painted in its own frame.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    private Raylib_cs.Texture2D backgroundPicture;
    private (BackgroundMaterial material, int width, int height)? backgroundOnGpu;
    private (BackgroundMaterial material, int width, int height, Task<Color32[]> texels)? backgroundPainting;

    /// <summary>The material the last frame's background showed: the one asked for once its picture is ready.</summary>
    public BackgroundMaterial? backgroundShown { get; private set; }

    public void DrawBackground(BackgroundMaterial material)
    {
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        var screen = new RectF(0, 0, w, h);
        // A gradient alone needs no picture: the last one is not kept on the GPU behind it.
        if (material.plain && backgroundPicture.Id != 0) DisposeBackground();
        if (!material.plain && backgroundOnGpu != (material, w, h) && !TakePainted(material, w, h))
        {
            if (backgroundShown == null)
                Upload(material, w, h, material.PaintTexels(w, h, topRowFirst: true));
            else
            {
                // One painting at a time: a window dragged to new sizes does not start one a frame.
                if (backgroundPainting is not { } running || running.texels.IsCompleted)
                    backgroundPainting = (material, w, h, PaintLater(material, w, h));
                material = backgroundShown;
            }
        }
        if (material.plain) FillGradient(screen, material.top, material.bottom, material.bottom, material.top);
        else Raylib.DrawTexturePro(backgroundPicture, new Rectangle(0, 0, backgroundPicture.Width, backgroundPicture.Height),
            new Rectangle(0, 0, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        backgroundShown = material;
    }

    // The painting is handed its material, not the variable the frame goes on to point at the one shown.
    // A loop asleep is woken for the frame that uploads it.
    private Task<Color32[]> PaintLater(BackgroundMaterial material, int w, int h)
    {
        var painting = Task.Run(() => material.PaintTexels(w, h, topRowFirst: true));
        painting.ContinueWith(_ => wake(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return painting;
    }

    /// <summary>Uploads the painting of <paramref name="material"/> at this size when it is ready; false while it is not (or none is under way).</summary>
    private bool TakePainted(BackgroundMaterial material, int w, int h)
    {
        if (backgroundPainting is not { } p || !p.texels.IsCompletedSuccessfully || (p.material, p.width, p.height) != (material, w, h))
            return false;
        backgroundPainting = null;
        Upload(material, w, h, p.texels.Result);
        return true;
    }

    private void Upload(BackgroundMaterial material, int w, int h, Color32[] texels)
    {
        fixed (Color32* pixels = texels)
        {
            if (backgroundPicture.Id != 0 && backgroundPicture.Width == w && backgroundPicture.Height == h)
                Raylib.UpdateTexture(backgroundPicture, pixels);
            else
            {
                DisposeBackground();
                var image = new Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                backgroundPicture = Raylib.LoadTextureFromImage(image);
                // Smoothed: the picture is stretched over the window while one for a new size is painted.
                Raylib.SetTextureFilter(backgroundPicture, TextureFilter.Bilinear);
            }
        }
        backgroundOnGpu = (material, w, h);
    }

    private void DisposeBackground()
    {
        if (backgroundPicture.Id != 0) Raylib.UnloadTexture(backgroundPicture);
        backgroundPicture = default;
        backgroundOnGpu = null;
    }
}
