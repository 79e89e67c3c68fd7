using System.Numerics;
using Main.View;
using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>The pick every painting tool makes: the nearest ray hit through a screen point, when it is a cell.</summary>
    public static class CellPick
    {
        public const string PixelTag = "Pixel";

        /// <summary>The cell under the pointer while the primary button is held and no blocking panel is open.</summary>
        public static Pixel? UnderHeldPointer(World world, RootController root) =>
            world.Input.GetMouseButton(0) && root.AllowAction() ? Under(world, world.Input.mousePosition) : null;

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
