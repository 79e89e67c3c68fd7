using System.Globalization;
using System.Numerics;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Colour
{
    /// <summary>
    /// The opacity of the picker's colour, 0% at the left to 100% at the right: the colour fades in
    /// along the track over checks, a handle marks the opacity now. Dragging on it, or typing a
    /// percentage in <see cref="field"/> and pressing Enter, sets the control's opacity.
    /// </summary>
    public sealed class OpacitySlider : Graphic
    {
        /// <summary>The control whose colour this fades; its opacity is the one set.</summary>
        public ColorPickerControl picker = null!;
        /// <summary>The field showing "NN%"; the user may type a percentage in it.</summary>
        public InputField? field;

        private bool dragging;
        private Texture2D? checks;
        private Vector2 checksSize;

        private static readonly Color Outline = new(0, 0, 0, 0.18f);
        private static readonly Color HandleShadow = new(0, 0, 0, 0.45f);

        protected override void Awake()
        {
            if (field == null) return;
            field.selectAllOnFocus = true;
            field.characterLimit = 4;
            field.accepts = ch => char.IsAsciiDigit(ch) || ch == '%';
            field.onSubmit += _ => TakeTypedPercent();
            field.onEndEdit += _ => TakeTypedPercent();
            field.onCancel += _ => ShowPercent();
        }

        protected override void OnEnable() => ShowPercent();

        protected override void OnDisable() => dragging = false;

        /// <summary>The opacity as the field shows it: a whole percentage.</summary>
        public static string Percent(float opacity) => ((int)MathF.Round(opacity * 100)).ToString(CultureInfo.InvariantCulture) + "%";

        /// <summary>The field shows the control's opacity, unless the user is typing in it.</summary>
        public void ShowPercent()
        {
            if (field != null && !field.isFocused) field.text = Percent(picker.opacity);
        }

        private void TakeTypedPercent()
        {
            if (field == null) return;
            var digits = field.text.Replace("%", "").Trim();
            if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int percent))
                picker.ChangeOpacity(Math.Min(percent, 100) / 100f);
            field.text = Percent(picker.opacity);
        }

        protected override void Update()
        {
            var input = Input;
            if (input.GetMouseButtonDown(0)) dragging = world.UI.Raycast(input.mousePosition) == this;
            if (!dragging) return;
            if (!input.GetMouseButton(0) && !input.GetMouseButtonUp(0)) { dragging = false; return; }
            var s = layout.screenRect;
            picker.ChangeOpacity((input.mousePosition.X - s.x) / Math.Max(1, s.width));
            ShowPercent();
            if (input.GetMouseButtonUp(0)) dragging = false;
        }

        public override void Draw(IRenderer r, RectF s, float scale)
        {
            var size = layout.rect.size;
            if (checks == null || size != checksSize)
            {
                checks = Checks(size);
                checksSize = size;
            }
            r.DrawTexture(checks, s, Color.White);
            var c = picker.currentColor;
            Color clear = new(c.r, c.g, c.b, 0), full = new(c.r, c.g, c.b, 1);
            r.FillGradient(s, clear, clear, full, full);
            r.StrokeRect(s, Outline, Math.Max(1, scale));

            float x = s.x + picker.opacity * s.width;
            var handle = new RectF(x - 4 * scale, s.y - 4 * scale, 8 * scale, s.height + 8 * scale);
            r.FillRect(handle, Color.White, 3 * scale);
            r.StrokeRect(handle, HandleShadow, Math.Max(1, 1.5f * scale), 3 * scale);
        }

        /// <summary>Light and grey checks, two texels a canvas unit, one check a track's height in each row.</summary>
        private static Texture2D Checks(Vector2 size)
        {
            const int detail = 2;
            int w = Math.Max(1, (int)MathF.Ceiling(size.X * detail)), h = Math.Max(1, (int)MathF.Ceiling(size.Y * detail));
            float check = Math.Max(1, size.Y / 2);
            var t = new Texture2D(w, h) { pointFilter = true };
            for (int x = 0; x < w; x++)
                for (int y = 0; y < h; y++)
                {
                    float u = (x + 0.5f) / detail, v = (y + 0.5f) / detail;
                    t.SetPixel(x, y, ((int)(u / check) + (int)(v / check)) % 2 == 0 ? Checkerboard.Light : Checkerboard.Dark);
                }
            return t;
        }
    }
}
