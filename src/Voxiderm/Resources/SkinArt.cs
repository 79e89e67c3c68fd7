namespace Voxiderm.Resources;

/// <summary>
/// Built-in skin images, drawn here as pixel art. Every image is RGBA with straight
/// (unpremultiplied) alpha, row-major, top row first.
/// </summary>
public static class SkinArt
{
    private const int SkinWidth = 64;

    /// <summary>The default character as a 64x64 skin (64*64*4 bytes).</summary>
    public static byte[] DefaultSkin()
    {
        var canvas = new Canvas(SkinWidth, 64);
        canvas.DrawBox(0, 0, 8, 8, 8, Head);
        canvas.DrawBox(32, 0, 8, 8, 8, HeadClothing);
        canvas.DrawBox(16, 16, 8, 12, 4, Body);
        canvas.DrawBox(16, 32, 8, 12, 4, BodyClothing);
        canvas.DrawBox(40, 16, 4, 12, 4, Arm);
        canvas.DrawBox(40, 32, 4, 12, 4, ArmClothing);
        canvas.DrawBox(32, 48, 4, 12, 4, Arm, mirror: true);
        canvas.DrawBox(48, 48, 4, 12, 4, ArmClothing, mirror: true);
        canvas.DrawBox(0, 16, 4, 12, 4, Leg);
        canvas.DrawBox(16, 48, 4, 12, 4, Leg, mirror: true);
        // The leg clothing layers stay fully transparent.
        return canvas.Pixels;
    }

    /// <summary>
    /// A blank 64x32 (legacy-size) skin (64*32*4 bytes): every face of the head, body,
    /// right arm and right leg is opaque white; the head clothing layer and all unused
    /// texels are transparent.
    /// </summary>
    public static byte[] BlankSkin()
    {
        var white = Palette['W'];
        var canvas = new Canvas(SkinWidth, 32);
        canvas.FillBox(0, 0, 8, 8, 8, white);
        canvas.FillBox(16, 16, 8, 12, 4, white);
        canvas.FillBox(40, 16, 4, 12, 4, white);
        canvas.FillBox(0, 16, 4, 12, 4, white);
        return canvas.Pixels;
    }

    private static readonly IReadOnlyDictionary<char, (byte R, byte G, byte B, byte A)> Palette =
        new Dictionary<char, (byte R, byte G, byte B, byte A)>
        {
            ['.'] = (0, 0, 0, 0),         // transparent
            ['H'] = (104, 64, 38, 255),   // hair (also eyebrows)
            ['h'] = (78, 47, 28, 255),    // hair, shadow
            ['j'] = (134, 88, 54, 255),   // hair, highlight
            ['S'] = (236, 190, 152, 255), // skin
            ['s'] = (216, 166, 130, 255), // skin, shadow
            ['e'] = (194, 142, 110, 255), // skin, deep shadow (ears)
            ['W'] = (255, 255, 255, 255), // eye white (and the blank skin)
            ['P'] = (58, 40, 30, 255),    // pupil
            ['M'] = (170, 88, 80, 255),   // mouth
            ['G'] = (96, 158, 66, 255),   // shirt
            ['g'] = (76, 132, 52, 255),   // shirt, shadow
            ['l'] = (124, 182, 88, 255),  // shirt, highlight
            ['k'] = (58, 104, 40, 255),   // shirt, seams and hems
            ['C'] = (240, 232, 206, 255), // collar and cuffs
            ['c'] = (212, 202, 176, 255), // collar and cuffs, shadow
            ['T'] = (92, 80, 70, 255),    // trousers
            ['t'] = (74, 64, 56, 255),    // trousers, shadow
            ['q'] = (110, 97, 86, 255),   // trousers, highlight
            ['B'] = (66, 46, 34, 255),    // shoes and belt
            ['b'] = (40, 31, 26, 255),    // soles
            ['o'] = (98, 70, 50, 255),    // shoe highlight
            ['Y'] = (212, 178, 84, 255),  // belt buckle
        };

    // Each box is drawn as its unwrapped net, exactly as it lies in the image: the first
    // d rows hold the top and bottom faces (the corners are blank), the next h rows hold
    // the right, front, left and back faces side by side. One character per texel.

    private static readonly string[] Head =
    [
        "        hHHjHHHhhhhhhhhh        ",
        "        HHHjHHhHssssssss        ",
        "        HhHHHHhHssssssss        ",
        "        HhHHjHHHssssssss        ",
        "        HHHHjHHjssssssss        ",
        "        HjHhHHHjssssssss        ",
        "        HjHhHHHHssssssss        ",
        "        HHHHHHHHssssssss        ",
        "HHHHHHHHHHHHHHHHHHHHHHHHHHjHHHHH",
        "HHjHHHHHHHHjHHHHHHHHHjHHHHjHHhHH",
        "HHjHHhHHHSSSSSHHHHhHHjHHHHHHHhHj",
        "HHHHhSSSSHHSSHHSSSShHHHHHjHHHHHj",
        "HhHSsSSSSWPSSPWSSSSsSHhHHjHhHHHH",
        "HhHesSSSSSSssSSSSSSseHhHHHHhHjHH",
        "hHHSSSSSSSsMMsSSSSSSSHHhhHHHHjHh",
        "hhSSSSSssSSSSSSssSSSSShhhhhhhhhh",
    ];

    // Hair tufts that stand out from the head.
    private static readonly string[] HeadClothing =
    [
        "        ................        ",
        "        ................        ",
        "        ....H...........        ",
        "        ...jH...........        ",
        "        ................        ",
        "        ................        ",
        "        ................        ",
        "        ................        ",
        "HHH.HH...HH..HHH..HH.HHHHH.HHHHH",
        "HH..........HHH.......HHH.....HH",
        ".H....................H.........",
        "................................",
        "................................",
        "................................",
        "................................",
        "..........................h..h..",
    ];

    private static readonly string[] Body =
    [
        "    GGGGGGGGtttttttt    ",
        "    GllllllGtttttttt    ",
        "    GllllllGtttttttt    ",
        "    GGGGGGGGtttttttt    ",
        "gGGGgGGSSGGgGGGggGGGGGGg",
        "gGGGgGGGGGGgGGGggGGGGGGg",
        "gGGGglGGGGGgGGGggGGGGGGg",
        "gGGGgGGGGkkgGGGggGGGGGGg",
        "gGGGgGGGGgggGGGggGGGGGGg",
        "gGGGgGGGGGGgGGGggGGGGGGg",
        "gGGGgGGGGGGgGGGggGGGGGGg",
        "gGGGgGGGGGGgGGGggGGGGGGg",
        "gGGGgGGGGGGgGGGggGGGGGGg",
        "gggggggggggggggggggggggg",
        "BBBBBBBYYBBBBBBBBBBBBBBB",
        "tTTTTTTTTTTTTTTttTTTTTTt",
    ];

    // A shirt collar around the neck.
    private static readonly string[] BodyClothing =
    [
        "    ................    ",
        "    ................    ",
        "    ................    ",
        "    ................    ",
        ".....CC..CC......cCCCCc.",
        "......cCCc..............",
        "........................",
        "........................",
        "........................",
        "........................",
        "........................",
        "........................",
        "........................",
        "........................",
        "........................",
        "........................",
    ];

    // Drawn as the right arm; the left arm is its mirror image.
    private static readonly string[] Arm =
    [
        "    GGGGssss    ",
        "    GllGssss    ",
        "    GllGssss    ",
        "    GGGGssss    ",
        "gGlllllGGGGGgGGg",
        "gGGGGGGggggggggg",
        "gGGGGGGggggggggg",
        "gGGGGGGggggggggg",
        "gGGGGGGggggggggg",
        "gGGGGGGggggggggg",
        "gGGGGGGggggggggg",
        "gGGGGGGggggggggg",
        "kkkkkkkkkkkkkkkk",
        "sSSSSSSSssssssss",
        "sSSSSSSSssssssss",
        "ssssssSsssssssss",
    ];

    // Shirt cuffs at the wrist.
    private static readonly string[] ArmClothing =
    [
        "    ........    ",
        "    ........    ",
        "    ........    ",
        "    ........    ",
        "................",
        "................",
        "................",
        "................",
        "................",
        "................",
        "................",
        "cCCCCCCccccccCCc",
        "................",
        "................",
        "................",
        "................",
    ];

    // Drawn as the right leg; the left leg is its mirror image.
    private static readonly string[] Leg =
    [
        "    TTTTbbbb    ",
        "    TTTTbbbb    ",
        "    TTTTbbbb    ",
        "    TTTTbbbb    ",
        "tTTTTqTttttttTTt",
        "tTTTTqTttttttTTt",
        "tTTTTqTttttttTTt",
        "tTTTTqTttttttTTt",
        "tTTTTqTttttttTTt",
        "tTTTTqTttttttTTt",
        "tTTTTqTttttttTTt",
        "tTTTTqTttttttTTt",
        "tTTTTqTttttttTTt",
        "tTTTTTTttttttTTt",
        "BBBooBBBBBBBBBBB",
        "bbbbbbbbbbbbbbbb",
    ];

    private sealed class Canvas(int width, int height)
    {
        public byte[] Pixels { get; } = new byte[width * height * 4];

        /// <summary>Face rectangles of a box net, relative to its corner, in the order top, bottom, right, front, left, back.</summary>
        private static (int X, int Y, int W, int H)[] Faces(int w, int h, int d) =>
        [
            (d, 0, w, d), (d + w, 0, w, d),
            (0, d, d, h), (d, d, w, h), (d + w, d, d, h), (2 * d + w, d, w, h),
        ];

        public void FillBox(int u, int v, int w, int h, int d, (byte R, byte G, byte B, byte A) colour)
        {
            foreach (var f in Faces(w, h, d))
                for (int y = 0; y < f.H; y++)
                    for (int x = 0; x < f.W; x++)
                        Set(u + f.X + x, v + f.Y + y, colour);
        }

        /// <summary>
        /// Draws a box net at (u, v). With <paramref name="mirror"/> the box is drawn as
        /// its mirror image: every face is flipped left to right and the right and left
        /// faces trade places, which turns a right limb into a left one.
        /// </summary>
        public void DrawBox(int u, int v, int w, int h, int d, string[] net, bool mirror = false)
        {
            if (net.Length != d + h)
                throw new ArgumentException($"Box net needs {d + h} rows, has {net.Length}.", nameof(net));
            foreach (var row in net)
                if (row.Length != 2 * (d + w))
                    throw new ArgumentException($"Box net row \"{row}\" is not {2 * (d + w)} wide.", nameof(net));

            var faces = Faces(w, h, d);
            for (int i = 0; i < faces.Length; i++)
            {
                var src = faces[i];
                var dst = faces[mirror ? i switch { 2 => 4, 4 => 2, _ => i } : i];
                for (int y = 0; y < src.H; y++)
                    for (int x = 0; x < src.W; x++)
                    {
                        char c = net[src.Y + y][src.X + (mirror ? src.W - 1 - x : x)];
                        if (!Palette.TryGetValue(c, out var colour))
                            throw new ArgumentException($"No palette colour for '{c}'.", nameof(net));
                        Set(u + dst.X + x, v + dst.Y + y, colour);
                    }
            }
        }

        private void Set(int x, int y, (byte R, byte G, byte B, byte A) c)
        {
            int i = (y * width + x) * 4;
            Pixels[i] = c.R;
            Pixels[i + 1] = c.G;
            Pixels[i + 2] = c.B;
            Pixels[i + 3] = c.A;
        }
    }
}
