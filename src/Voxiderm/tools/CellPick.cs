using System.Numerics;
using Main.View;
using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>The pick on the model: the nearest ray hit through a screen point, when it is a cell.</summary>
    public static class CellPick
    {
        public const string PixelTag = "Pixel";

        public static Pixel? Under(World world, Vector2 screenPoint)
        {
            var cam = world.Graphics.MainCamera;
            if (cam == null) return null;
            var ray = cam.ScreenPointToRay(screenPoint);
            if (!world.Physics.Raycast(ray, out var hit)) return null;
            return hit.gameObject.tag == PixelTag ? hit.gameObject.GetComponent<Pixel>() : null;
        }
    }
}
