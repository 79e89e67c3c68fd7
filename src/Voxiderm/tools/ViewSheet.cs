using System.Numerics;
using Main.Model;
using Voxiderm.Engine;

namespace Voxiderm.Tools
{
    /// <summary>
    /// The model from its six sides in one picture, as character sheets show it: front, back and right
    /// in the top row, left, top and bottom under them, each view a picture of the model as
    /// <see cref="ModelPicture"/> draws it (framed to fill its square) with its name on a tag under it,
    /// on a transparent background.
    /// </summary>
    public static class ViewSheet
    {
        public const int Columns = 3, Rows = 2;

        /// <summary>The largest side of one view: six of them make a picture of 3 by 2 of them.</summary>
        public const int MaxSize = 2048;

        /// <summary>
        /// The views in their places, left to right and top to bottom, with the yaw and pitch each is seen
        /// from. The sides are seen as a picture sees them (through the camera's field of view); from
        /// above and below the head and the feet are so near that they would hide the rest, so those two
        /// look through a narrow field from further off, and the shoulders, arms and body show around them.
        /// </summary>
        public static readonly (string name, float yaw, float pitch, float? fieldOfView)[] Views =
        {
            ("Front", 0, 0, null), ("Back", 180, 0, null), ("Right", 90, 0, null),
            ("Left", -90, 0, null), ("Top", 0, 90, NarrowField), ("Bottom", 0, -90, NarrowField),
        };

        /// <summary>The field of view, in degrees, of the views from above and below.</summary>
        public const float NarrowField = 15;

        /// <summary>The height of the strip under a view of <paramref name="size"/> that holds its tag.</summary>
        public static int LabelHeight(int size) => (int)MathF.Ceiling(TextSize(size) * 2f);

        private static float TextSize(int size) => Math.Clamp(size / 14f, 11, 72);

        /// <summary>The width and height of the sheet for views of <paramref name="size"/>.</summary>
        public static (int width, int height) SheetSize(int size) => (Columns * size, Rows * (size + LabelHeight(size)));

        /// <summary>The top-left corner of view <paramref name="index"/>'s square, in pixels from the sheet's top-left corner.</summary>
        public static (int x, int y) CellAt(int index, int size) => (index % Columns * size, index / Columns * (size + LabelHeight(size)));

        /// <summary>Draws the sheet off the window, each view <paramref name="size"/> pixels square. Null when the renderer keeps no pixels.</summary>
        public static Texture2D? Render(ModelLookController look, Camera? camera, Character character, int size)
        {
            var renderer = character.world.Host.Renderer;
            if (renderer == null) return null;
            var (width, height) = SheetSize(size);
            int labelHeight = LabelHeight(size);
            var sheet = new byte[width * height * 4];
            for (int k = 0; k < Views.Length; k++)
            {
                var (name, yaw, pitch, field) = Views[k];
                var (x, y) = CellAt(k, size);
                var view = ModelPicture.Render(look, character, size, ModelPicture.Frame(character, yaw, pitch, field ?? ModelPicture.FieldOfView(camera)));
                var label = Label(renderer, name, size, labelHeight);
                if (view == null || label == null) return null;
                Blit(view.ToRgbaTopDown(), size, sheet, width, x, y);
                Blit(label.ToRgbaTopDown(), size, sheet, width, x, y + size);
            }
            return Texture2D.FromRgbaTopDown(width, height, sheet);
        }

        /// <summary>A view's tag: its name in the app's text on a dark rounded plate, in the middle of a strip as wide as the view.</summary>
        private static Texture2D? Label(IRenderer renderer, string name, int width, int height) =>
            renderer.RenderFlatPicture(width, height, r =>
            {
                float textSize = TextSize(width);
                var measured = r.MeasureText(name, textSize);
                float plateWidth = measured.X + textSize * 1.2f, plateHeight = textSize * 1.5f;
                var plate = new RectF((width - plateWidth) / 2, (height - plateHeight) / 2, plateWidth, plateHeight);
                r.FillRect(plate, Look.ToolbarButton, plateHeight / 2);
                r.DrawText(name, new Vector2((width - measured.X) / 2, (height - measured.Y) / 2), textSize, Look.DarkPanelText);
            });

        /// <summary>Copies rows of <paramref name="rowWidth"/> pixels (top row first) into the sheet at (x, y).</summary>
        private static void Blit(byte[] rgba, int rowWidth, byte[] sheet, int sheetWidth, int x, int y)
        {
            int rowBytes = rowWidth * 4;
            for (int row = 0; row < rgba.Length / rowBytes; row++)
                Buffer.BlockCopy(rgba, row * rowBytes, sheet, ((y + row) * sheetWidth + x) * 4, rowBytes);
        }
    }
}
