using Raylib_cs;
using ETexture = Voxiderm.Engine.Texture2D;

namespace Voxiderm.Engine.RaylibBackend;

/// <summary>
/// The window's background. A gradient alone is drawn as one quad with a colour at each corner; one
/// with a pattern or darkened corners is painted once at the window's size and drawn as a picture,
/// painted again when its material or the size changes.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    private ETexture? background;
    private BackgroundMaterial? backgroundMaterial;

    public void DrawBackground(BackgroundMaterial material)
    {
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        var screen = new RectF(0, 0, w, h);
        if (material.plain)
        {
            FillGradient(screen, material.top, material.bottom, material.bottom, material.top);
            return;
        }
        if (background == null || background.width != w || background.height != h)
        {
            background?.Destroy();
            background = material.Paint(w, h);
            backgroundMaterial = material;
        }
        else if (!ReferenceEquals(material, backgroundMaterial))
        {
            material.PaintInto(background);
            backgroundMaterial = material;
        }
        DrawTexture(background, screen, Color.White);
    }
}
