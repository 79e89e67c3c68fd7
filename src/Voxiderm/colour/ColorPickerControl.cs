using System.Numerics;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Colour
{
    /// <summary>
    /// Our colour picker: a saturation/value square (saturation to the right, value upwards) beside a
    /// hue strip (red at the top, round the wheel to red at the bottom), an optional hex field and
    /// optional fields of the hue, saturation, value, red, green and blue. Dragging in either part,
    /// entering a hex code or a number, changes the colour and raises <see cref="onColorChanged"/>;
    /// <see cref="SetColor"/> from outside does not. A colour mixed here takes the
    /// <see cref="opacity"/> while <see cref="opacityAllowed"/> (the clothing layer is painted) and is
    /// opaque otherwise, whatever the alpha of the colour it started from.
    /// </summary>
    public sealed class ColorPickerControl : Graphic
    {
        public const string HexHint = "Type RGB, RRGGBB or RRGGBBAA, like #3B99D8";
        /// <summary>The hex field's colour while it holds a code that cannot be read.</summary>
        public static readonly Color MarkedField = Color.FromBytes(0xFB, 0xE3, 0xE0);

        /// <summary>Width of the hue strip and of the gap before it, in canvas units.</summary>
        public float stripWidth = 32, gap = 16;
        /// <summary>The field showing "#RRGGBB"; the user may type a code in it.</summary>
        public InputField? hexField;
        /// <summary>Where a refused code is explained.</summary>
        public Text? hexNote;
        /// <summary>The fields of the colour's numbers, which show them whenever the colour changes.</summary>
        public ColourNumberField[] numberFields = Array.Empty<ColourNumberField>();

        /// <summary>Raised with the new colour whenever the user changes it in the control.</summary>
        public event Action<Color>? onColorChanged;
        /// <summary>Enter in the hex field took its code (or found nothing typed): the picker's OK follows.</summary>
        public event Action? onCodeEntered;

        public Color currentColor { get; private set; } = Color.White;

        /// <summary>Whether mixed colours take <see cref="opacity"/>; without it they are opaque.</summary>
        public bool opacityAllowed;

        /// <summary>The alpha of the colour shown, 0..1; a colour set from outside brings its own.</summary>
        public float opacity { get; private set; } = 1;

        private float MixedAlpha => opacityAllowed ? opacity : 1;

        // The colour as the control's parts show it; hue in degrees 0..360. Hue (and saturation at
        // black) are kept when the colour does not define them, so a grey does not snap the strip to red.
        private float hue, saturation, value = 1;
        private enum Part { None, Square, Strip }
        private Part dragging;
        // The user has typed in the hex field since it last showed the colour.
        private bool typed;
        private Texture2D? square;
        private float squareHue = float.NaN;

        private static readonly Color Outline = new(0, 0, 0, 0.18f);
        private static readonly Color MarkerShadow = new(0, 0, 0, 0.45f);

        /// <summary>Moves the control to <paramref name="c"/> without raising <see cref="onColorChanged"/>.</summary>
        public void SetColor(Color c)
        {
            currentColor = c;
            opacity = Math.Clamp(c.a, 0, 1);
            (hue, saturation, value) = ToHsv(c, hue, saturation);
            typed = false;
            Unmark();
        }

        /// <summary>Brings the square's shading, the markers, the hex field and the numbers in line with the colour.</summary>
        public void Redraw()
        {
            BuildSquare();
            if (hexField != null && !hexField.isFocused) ShowCode();
            ShowNumbers();
        }

        /// <summary>One of the colour's numbers as its field shows it: whole degrees, percents or bytes.</summary>
        public int Number(ColourChannel channel) => channel switch
        {
            ColourChannel.Hue => (int)MathF.Round(hue),
            ColourChannel.Saturation => (int)MathF.Round(saturation * 100),
            ColourChannel.Value => (int)MathF.Round(value * 100),
            ColourChannel.Red => Color.ToByte(currentColor.r),
            ColourChannel.Green => Color.ToByte(currentColor.g),
            _ => Color.ToByte(currentColor.b),
        };

        /// <summary>
        /// The user set one of the colour's numbers: hue, saturation and value keep the other two
        /// (a grey keeps its hue); a byte of red, green or blue keeps the other two bytes, and the hue,
        /// saturation and value follow.
        /// </summary>
        public void ChangeNumber(ColourChannel channel, int n)
        {
            switch (channel)
            {
                case ColourChannel.Hue: hue = Math.Clamp(n, 0, 360); break;
                case ColourChannel.Saturation: saturation = Math.Clamp(n, 0, 100) / 100f; break;
                case ColourChannel.Value: value = Math.Clamp(n, 0, 100) / 100f; break;
                default:
                    var b = currentColor.ToColor32();
                    byte v = (byte)Math.Clamp(n, 0, 255);
                    var c = Color.FromBytes(channel == ColourChannel.Red ? v : b.r, channel == ColourChannel.Green ? v : b.g, channel == ColourChannel.Blue ? v : b.b);
                    (hue, saturation, value) = ToHsv(c, hue, saturation);
                    ChangeByUser(new Color(c.r, c.g, c.b, MixedAlpha));
                    return;
            }
            ChangeByUser(FromHsv(hue, saturation, value, MixedAlpha));
        }

        private void ShowNumbers()
        {
            foreach (var n in numberFields) n.Show();
        }

        protected override void Awake()
        {
            if (hexField == null) return;
            hexField.selectAllOnFocus = true;
            hexField.onValueChanged += _ => typed = true;
            hexField.onSubmit += EnterHex;
            hexField.keepsFocusOnSubmit = true;
            hexField.onCancel += _ => { Unmark(); ShowCode(); };
            hexField.onEndEdit += LeaveHex;
        }

        // Closing forgets a half-typed code: the field shows the colour when the picker opens again.
        protected override void OnDisable()
        {
            dragging = Part.None;
            Unmark();
            if (typed) ShowCode();
        }

        protected override void Update()
        {
            var input = Input;
            if (input.GetMouseButtonDown(0))
            {
                var p = input.mousePosition;
                dragging = world.UI.Raycast(p) == this ? PartAt(p) : Part.None;
            }
            if (dragging == Part.None) return;
            if (!input.GetMouseButton(0) && !input.GetMouseButtonUp(0)) { dragging = Part.None; return; }
            DragTo(input.mousePosition);
            if (input.GetMouseButtonUp(0)) dragging = Part.None;
        }

        private float Scale => gameObject.GetComponentInParent<Canvas>()?.scale ?? 1;

        private (RectF square, RectF strip) Parts(RectF s, float scale)
        {
            float sw = stripWidth * scale;
            return (new RectF(s.x, s.y, Math.Max(1, s.width - sw - gap * scale), s.height), new RectF(s.xMax - sw, s.y, sw, s.height));
        }

        private Part PartAt(Vector2 p)
        {
            var (_, strip) = Parts(layout.screenRect, Scale);
            return p.X >= strip.x - gap * Scale / 2 ? Part.Strip : Part.Square;
        }

        private void DragTo(Vector2 p)
        {
            var (sq, strip) = Parts(layout.screenRect, Scale);
            if (dragging == Part.Square)
            {
                saturation = Math.Clamp((p.X - sq.x) / sq.width, 0, 1);
                value = 1 - Math.Clamp((p.Y - sq.y) / sq.height, 0, 1);
            }
            else hue = 360 * Math.Clamp((p.Y - strip.y) / strip.height, 0, 1);
            ChangeByUser(FromHsv(hue, saturation, value, MixedAlpha));
        }

        /// <summary>
        /// The user set the opacity (0..1, kept to whole percents): the colour takes it, when
        /// <see cref="opacityAllowed"/>; otherwise nothing happens.
        /// </summary>
        public void ChangeOpacity(float alpha)
        {
            if (!opacityAllowed) return;
            opacity = MathF.Round(Math.Clamp(alpha, 0, 1) * 100) / 100;
            ChangeByUser(new Color(currentColor.r, currentColor.g, currentColor.b, opacity));
        }

        private void ChangeByUser(Color c)
        {
            Unmark();
            bool changed = c != currentColor;
            currentColor = c;
            ShowCode();
            ShowNumbers();
            if (!changed) return;
            BuildSquare();
            onColorChanged?.Invoke(c);
        }

        /// <summary>
        /// Takes a code typed in the hex field and not yet applied: a valid one moves the control as a
        /// drag would (with the opacity a drag gives, or the code's own alpha digits on the clothing
        /// layer); one that cannot be read stays in the field as typed for the user to mend, the field
        /// marked and the hint shown, and gives false.
        /// </summary>
        public bool TakeTypedCode()
        {
            if (hexField == null || !typed) return true;
            if (!HexCode.TryParse(hexField.text, out var c))
            {
                if (hexNote != null) hexNote.text = HexHint;
                hexField.color = MarkedField;
                return false;
            }
            string digits = hexField.text.Trim().TrimStart('#');
            if (digits.Length == 8 && opacityAllowed) opacity = c.a;
            (hue, saturation, value) = ToHsv(c, hue, saturation);
            ChangeByUser(new Color(c.r, c.g, c.b, MixedAlpha));
            return true;
        }

        /// <summary>Whether the hex field is marked as holding a code that cannot be read.</summary>
        public bool isMarked => hexField != null && hexField.color == MarkedField;

        private void Unmark()
        {
            if (hexNote != null) hexNote.text = "";
            if (hexField != null) hexField.color = Color.White;
        }

        // Enter applies the typed code at once; a refused one stays, marked, with the caret in it to mend it.
        private void EnterHex(string text)
        {
            if (TakeTypedCode()) onCodeEntered?.Invoke();
        }

        // Leaving the field by a click elsewhere applies the typed code too, but keeps a refused one in
        // view; Escape has dropped the edit already.
        private void LeaveHex(string text) => TakeTypedCode();

        /// <summary>The field shows the colour's code; nothing typed is waiting any more.</summary>
        private void ShowCode()
        {
            typed = false;
            if (hexField != null) hexField.text = "#" + HexCode.Format(currentColor);
        }

        private void BuildSquare()
        {
            if (square != null && squareHue == hue) return;
            const int n = 64;
            square ??= new Texture2D(n, n) { pointFilter = false };
            for (int x = 0; x < n; x++)
                for (int y = 0; y < n; y++)
                    square.SetPixel32(x, y, FromHsv(hue, x / (n - 1f), y / (n - 1f), 1).ToColor32());
            squareHue = hue;
        }

        public override void Draw(IRenderer r, RectF s, float scale)
        {
            BuildSquare();
            var (sq, strip) = Parts(s, scale);
            r.DrawTexture(square!, sq, Color.White);
            r.StrokeRect(sq, Outline, Math.Max(1, scale));

            float seg = strip.height / 6;
            for (int k = 0; k < 6; k++)
            {
                Color top = FromHsv(60 * k, 1, 1, 1), bottom = FromHsv(60 * (k + 1), 1, 1, 1);
                r.FillGradient(new RectF(strip.x, strip.y + k * seg, strip.width, seg), top, bottom, bottom, top);
            }
            r.StrokeRect(strip, Outline, Math.Max(1, scale));

            // Markers: a ring on the square, a bar across the strip, each with a dark edge to show on light colours.
            var at = new Vector2(sq.x + saturation * sq.width, sq.y + (1 - value) * sq.height);
            r.Ring(at, 8.5f * scale, 11 * scale, MarkerShadow);
            r.Ring(at, 6 * scale, 9 * scale, Color.White);
            r.Ring(at, 5 * scale, 6 * scale, MarkerShadow);
            float y = strip.y + hue / 360 * strip.height;
            var bar = new RectF(strip.x - 4 * scale, y - 4 * scale, strip.width + 8 * scale, 8 * scale);
            r.FillRect(bar, Color.White, 3 * scale);
            r.StrokeRect(bar, MarkerShadow, Math.Max(1, 1.5f * scale), 3 * scale);
        }

        /// <summary>Hue in degrees, saturation and value in 0..1; undefined parts keep the given ones.</summary>
        public static (float h, float s, float v) ToHsv(Color c, float keepHue = 0, float keepSaturation = 0)
        {
            float r = Math.Clamp(c.r, 0, 1), g = Math.Clamp(c.g, 0, 1), b = Math.Clamp(c.b, 0, 1);
            float max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b)), d = max - min;
            if (max <= 0) return (keepHue, keepSaturation, 0);
            if (d <= 0) return (keepHue, 0, max);
            float h = max == r ? (g - b) / d : max == g ? 2 + (b - r) / d : 4 + (r - g) / d;
            h *= 60;
            if (h < 0) h += 360;
            return (h, d / max, max);
        }

        public static Color FromHsv(float h, float s, float v, float a)
        {
            float hh = ((h % 360) + 360) % 360 / 60;
            int sector = (int)MathF.Floor(hh) % 6;
            float f = hh - MathF.Floor(hh);
            float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
            return sector switch
            {
                0 => new Color(v, t, p, a),
                1 => new Color(q, v, p, a),
                2 => new Color(p, v, t, a),
                3 => new Color(p, q, v, a),
                4 => new Color(t, p, v, a),
                _ => new Color(v, p, q, a),
            };
        }
    }
}
