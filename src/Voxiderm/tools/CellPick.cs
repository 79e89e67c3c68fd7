using System.Numerics;
using Main.View;
using Voxiderm.Engine;

namespace Voxiderm.Tools
{
    /// <summary>The pick on the model: the nearest ray hit through a screen point, when it is a cell.</summary>
    public static class CellPick
    {
        public const string PixelTag = "Pixel";

        private static readonly Func<Collider, bool> NotClothing = c => !IsCell(c, clothing: true);
        private static readonly Func<Collider, bool> NotInner = c => !IsCell(c, clothing: false);
        // An empty clothing cell is not drawn: the cell seen through it is the one painted.
        private static readonly Func<Collider, bool> Seen = c =>
            !(c.gameObject.tag == PixelTag && c.gameObject.GetComponent<Pixel>() is { isClothing: true, a: 0f });

        private static bool IsCell(Collider c, bool clothing) =>
            c.gameObject.tag == PixelTag && c.gameObject.GetComponent<Pixel>() is { } p && p.isClothing == clothing;

        public static Pixel? Under(World world, Vector2 screenPoint, PaintLayer layer = PaintLayer.AsDrawn)
        {
            var cam = world.Graphics.MainCamera;
            if (cam == null) return null;
            var ray = cam.ScreenPointToRay(screenPoint);
            var accept = layer switch { PaintLayer.Inner => NotClothing, PaintLayer.Clothing => NotInner, _ => Seen };
            if (!world.Physics.Raycast(ray, out var hit, accept)) return null;
            return hit.gameObject.tag == PixelTag ? hit.gameObject.GetComponent<Pixel>() : null;
        }
    }
}
