using System.Numerics;
using Main.Controller;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Tools;

/// <summary>The fills that follow the model, lines, brush sizes and the two colours, through the pointer and keys.</summary>
public class PixelArtToolTests
{
    private static readonly Color Paint = new(0.8f, 0.2f, 0.3f, 1);
    private static readonly Color Ground = Color.FromBytes(40, 90, 160);
    private static readonly Color Mark = Color.FromBytes(250, 220, 30);

    private static EditorHarness Editor(Action<MasterCanvas> mode) => ToolHarness.EditorWith(mode, Paint);

    /// <summary>Texel of image texel (u, v), v counted from the top as the skin file has it.</summary>
    private static (int x, int y) T(int u, int v) => (u, 63 - v);

    private static Vector2 OnModel(EditorHarness h, (int x, int y) t) => h.ScreenOf(h.character.cells.CellAt(t.x, t.y)!);

    private static HashSet<(int, int)> ChangedSince(EditorHarness h, Color[,] before) =>
        TextureViewDriver.Changed(before, h.character.CurrentPixelColors());

    /// <summary>Holds <paramref name="modifier"/> (None for none) through a click at <paramref name="at"/>.</summary>
    private static void ClickWith(EditorHarness h, KeyCode modifier, Vector2 at)
    {
        if (modifier != KeyCode.None) h.host.KeyDown(modifier);
        h.ClickAt(at);
        if (modifier != KeyCode.None) h.host.KeyUp(modifier);
        h.Step();
    }

    // Image texels (u, v from the top) of the marked colour on a skin of one other colour. On the
    // head, the front's top right corner (14, 8), (15, 8) joins the left side's (16, 8) across the
    // front's right edge and the top's (15, 7) across its top edge; (16, 7), beside them on the
    // sheet, lies on the head's bottom. Two cells on the body front; the same corner on the hat.
    private static readonly (int u, int v)[] Marked =
    {
        (14, 8), (15, 8), (16, 8), (15, 7), (16, 7),
        (21, 22), (22, 22),
        (46, 8), (47, 8), (48, 8), (47, 7), (48, 7),
    };

    public static TheoryData<string, KeyCode, bool, (int, int), (int, int)[]> Fills => new()
    {
        // what, modifier, on the texture view, the image texel clicked, the image texels that take the paint colour
        { "one face", KeyCode.LeftShift, false, (21, 22), new[] { (21, 22), (22, 22) } },
        { "across the face edges", KeyCode.LeftShift, false, (14, 8), new[] { (14, 8), (15, 8), (16, 8), (15, 7) } },
        { "on the clothing layer", KeyCode.LeftShift, false, (46, 8), new[] { (46, 8), (47, 8), (48, 8), (47, 7) } },
        { "the same cells on the sheet", KeyCode.LeftShift, true, (16, 8), new[] { (14, 8), (15, 8), (16, 8), (15, 7) } },
        { "replace on the inner layer", KeyCode.LeftControl, false, (21, 22), new[] { (14, 8), (15, 8), (16, 8), (15, 7), (16, 7), (21, 22), (22, 22) } },
        { "replace on the clothing", KeyCode.LeftControl, true, (47, 7), new[] { (46, 8), (47, 8), (48, 8), (47, 7), (48, 7) } },
        { "a face without a modifier", KeyCode.None, false, (21, 22), Enumerable.Range(20, 8).SelectMany(u => Enumerable.Range(20, 12).Select(v => (u, v))).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void TheBucketFillsWhatItsModifierSaysAsOneStep(string what, KeyCode modifier, bool onSheet, (int u, int v) click, (int, int)[] filled)
    {
        var h = Editor(m => m.ClickButtonBucket());
        var ground = new Color[64, 64];
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++) ground[x, y] = Ground;
        foreach (var (u, v) in Marked) ground[u, 63 - v] = Mark;
        h.character.cells.Restore(ground);
        bool clothing = click.u >= 32 && click.v < 16;
        if (clothing) h.editor.controller.edits.SetLayer(PaintLayer.Clothing);
        if (onSheet) h.ShowTextureView();
        h.Step();
        var before = h.character.CurrentPixelColors();

        var at = T(click.u, click.v);
        ClickWith(h, modifier, onSheet ? h.PointOnView(at.x, at.y) : OnModel(h, at));

        Assert.Equal(filled.Select(p => T(p.Item1, p.Item2)).ToHashSet(), ChangedSince(h, before));
        Assert.All(filled, p => Assert.Equal(Paint, h.character.cells.Get(p.Item1, 63 - p.Item2)));
        // One undo takes the whole fill back.
        h.editor.controller.undoRedo.Undo();
        Assert.Empty(ChangedSince(h, before));
    }

    [Fact]
    public void InThePaintingPoseTheFillStillFollowsTheLimbAcrossItsFaces()
    {
        var h = Editor(m => m.ClickButtonBucket());
        GroundAll(h);
        // The right arm's front (44, 25) and (45, 25), and across its outer edge the outer side's (43, 25); (40, 25) lies apart on that side.
        foreach (var (u, v) in new[] { (43, 25), (44, 25), (45, 25), (40, 25) }) h.character.cells.Set(u, 63 - v, Mark);
        h.host.Tap(KeyCode.O);
        h.Step();
        Assert.True(h.editor.controller.pose.painting);
        h.ShowTextureView();
        var before = h.character.CurrentPixelColors();

        var at = T(45, 25);
        ClickWith(h, KeyCode.LeftShift, h.PointOnView(at.x, at.y));

        Assert.Equal(new[] { (43, 25), (44, 25), (45, 25) }.Select(p => T(p.Item1, p.Item2)).ToHashSet(), ChangedSince(h, before));
    }

    private static Action<MasterCanvas> Tool(string tool) => tool switch
    {
        "pencil" => m => m.ClickButtonPencil(),
        "eraser" => m => m.ClickButtonEraser(),
        _ => m => m.ClickButtonNoise(),
    };

    /// <summary>A skin of one colour everywhere, so that every tool's change shows.</summary>
    private static void GroundAll(EditorHarness h)
    {
        var ground = new Color[64, 64];
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++) ground[x, y] = Ground;
        h.character.cells.Restore(ground);
        h.Step();
    }

    public static TheoryData<string, bool, (int, int), (int, int), (int, int)[]> Lines => new()
    {
        // tool, on the texture view, the image texel clicked, the one Shift-clicked next, the image texels changed
        { "pencil", false, (8, 15), (10, 11), new[] { (8, 15), (8, 14), (9, 13), (10, 12), (10, 11) } },
        { "eraser", false, (8, 15), (10, 11), new[] { (8, 15), (8, 14), (9, 13), (10, 12), (10, 11) } },
        { "noise", false, (8, 15), (10, 11), new[] { (8, 15), (8, 14), (9, 13), (10, 12), (10, 11) } },
        // From the body's front to the head's: another face, so no line.
        { "pencil", false, (21, 22), (10, 11), new[] { (21, 22), (10, 11) } },
        // On the sheet the line runs from the head's front onto its side.
        { "pencil", true, (14, 10), (18, 10), new[] { (14, 10), (15, 10), (16, 10), (17, 10), (18, 10) } },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void ShiftAndAClickDrawAStraightLineFromTheLastCellPainted(string tool, bool onSheet, (int u, int v) first, (int u, int v) then, (int, int)[] changed)
    {
        var h = Editor(Tool(tool));
        GroundAll(h);
        if (onSheet) h.ShowTextureView();
        var before = h.character.CurrentPixelColors();
        Vector2 At((int u, int v) p) => onSheet ? h.PointOnView(p.u, 63 - p.v) : OnModel(h, T(p.u, p.v));

        ClickWith(h, KeyCode.None, At(first));
        ClickWith(h, KeyCode.LeftShift, At(then));

        Assert.Equal(changed.Select(p => T(p.Item1, p.Item2)).ToHashSet(), ChangedSince(h, before));
    }

    private static (int, int)[] Square(int u0, int u1, int v0, int v1) =>
        Enumerable.Range(u0, u1 - u0 + 1).SelectMany(u => Enumerable.Range(v0, v1 - v0 + 1).Select(v => (u, v))).ToArray();

    public static TheoryData<string, KeyCode, bool, bool, (int, int), (int, int)[]> Brushes => new()
    {
        // tool, size key, mirroring, on the texture view, the image texel clicked, the image texels changed
        // 2: the cell and those right of it and above it, and their mirrors on the body's front.
        { "pencil", KeyCode.MainRow2, true, false, (22, 25), Square(22, 25, 24, 25) },
        // 3 at the head front's corner keeps to the face, mirrored at the other corner.
        { "eraser", KeyCode.MainRow3, true, false, (8, 15), Square(8, 9, 14, 15).Concat(Square(14, 15, 14, 15)).ToArray() },
        { "noise", KeyCode.MainRow3, true, false, (8, 15), Square(8, 9, 14, 15).Concat(Square(14, 15, 14, 15)).ToArray() },
        // On the sheet it crosses the faces of its layer, not onto the hat beside the head's back.
        { "pencil", KeyCode.MainRow3, false, true, (31, 10), Square(30, 31, 9, 11) },
        // 1 after 3: a single cell again.
        { "pencil", KeyCode.MainRow1, false, false, (22, 25), new[] { (22, 25) } },
    };

    [Theory]
    [MemberData(nameof(Brushes))]
    public void TheBrushSizeKeyGivesASquareOfCellsMirroredOnTheLayerPainted(string tool, KeyCode size, bool mirror, bool onSheet, (int u, int v) click, (int, int)[] changed)
    {
        var h = Editor(Tool(tool));
        GroundAll(h);
        if (mirror) h.editor.view.masterCavas.ClickButtonMirror();
        if (onSheet) h.ShowTextureView();
        h.host.Tap(KeyCode.MainRow3);
        h.Step();
        h.host.Tap(size);
        h.Step();
        int n = size - KeyCode.MainRow0;
        Assert.Equal($"{n}×{n}", h.editor.view.masterCavas.BrushSizeLabel(ToolTable.Active(h.editor.controller.tools)!).text);
        var before = h.character.CurrentPixelColors();
        var at = T(click.u, click.v);

        ClickWith(h, KeyCode.None, onSheet ? h.PointOnView(at.x, at.y) : OnModel(h, at));

        Assert.Equal(changed.Select(p => T(p.Item1, p.Item2)).ToHashSet(), ChangedSince(h, before));
    }

    public static TheoryData<string, KeyCode, bool, (int, int), int> BrushOutlines => new()
    {
        // tool, size key, on the texture view, the image texel pointed at, how many faces the square lies on
        { "pencil", KeyCode.MainRow2, false, (22, 25), 1 },
        { "eraser", KeyCode.MainRow3, false, (8, 15), 1 },
        // On the sheet the head's right side and front; then where the top, the bottom, the front and the left side meet.
        { "noise", KeyCode.MainRow3, true, (8, 12), 2 },
        { "pencil", KeyCode.MainRow3, true, (16, 8), 4 },
        { "pencil", KeyCode.MainRow1, false, (22, 25), 1 },
    };

    /// <summary>The texels of the shown cells whose middles lie inside the highlight's frames on the model.</summary>
    private static HashSet<(int, int)> InsideTheFrames(EditorHarness h, out int frames)
    {
        var highlight = h.world.FindObjectOfType<CellHighlight>()!;
        var shown = highlight.transform.parent!.Children
            .Where(t => t.gameObject.name.StartsWith("Cell Highlight", StringComparison.Ordinal))
            .Select(t => t.gameObject.GetComponent<MeshRenderer>()!).Where(r => r.enabled).ToArray();
        frames = shown.Length;
        var inside = new HashSet<(int, int)>();
        var cells = h.character.cells;
        foreach (var frame in shown)
        {
            var back = Quaternion.Inverse(frame.transform.Rotation);
            var v = frame.sharedMesh!.vertices;
            float halfW = v.Max(p => MathF.Abs(p.X)), halfH = v.Max(p => MathF.Abs(p.Y));
            for (int x = 0; x < 64; x++)
                for (int y = 0; y < 64; y++)
                {
                    if (cells.CellAt(x, y) is not { } cell || !cell.gameObject.activeInHierarchy) continue;
                    var local = Vector3.Transform(cell.transform.Position - frame.transform.Position, back);
                    if (MathF.Abs(local.X) < halfW && MathF.Abs(local.Y) < halfH && MathF.Abs(local.Z) < 0.06f) inside.Add((x, y));
                }
        }
        return inside;
    }

    // What the frames on the model and the frame on the sheet hold is what a click then paints.
    [Theory]
    [MemberData(nameof(BrushOutlines))]
    public void TheOutlineUnderThePointerShowsTheBrushesSquare(string tool, KeyCode size, bool onSheet, (int u, int v) point, int faces)
    {
        var h = Editor(Tool(tool));
        GroundAll(h);
        if (onSheet) h.ShowTextureView();
        h.host.Tap(size);
        h.Step();
        var at = T(point.u, point.v);
        var screen = onSheet ? h.PointOnView(at.x, at.y) : OnModel(h, at);
        h.host.MoveMouse(screen);
        h.Step();
        var framed = InsideTheFrames(h, out int frames);
        var onView = onSheet ? h.View().framed : null;
        var before = h.character.CurrentPixelColors();

        ClickWith(h, KeyCode.None, screen);

        var painted = ChangedSince(h, before);
        int n = size - KeyCode.MainRow0;
        Assert.InRange(painted.Count, n == 1 ? 1 : n + 1, n * n);
        Assert.Equal(painted, framed);
        Assert.Equal(faces, frames);
        if (onSheet)
        {
            int x0 = painted.Min(p => p.Item1), y0 = painted.Min(p => p.Item2);
            Assert.Equal((x0, y0, painted.Max(p => p.Item1) - x0 + 1, painted.Max(p => p.Item2) - y0 + 1), onView);
        }
    }

    // A frame switched off and on again changes the world's structure, which lays the user interface
    // out again for every later hit test of that frame: an outline that stays shown while the pointer
    // moves, or while it paints, switches nothing.
    [Theory]
    [InlineData("pencil", KeyCode.MainRow1, false, false)]
    [InlineData("pencil", KeyCode.MainRow1, false, true)]
    [InlineData("eraser", KeyCode.MainRow2, false, true)]
    [InlineData("pencil", KeyCode.MainRow3, true, true)]
    public void AnOutlineThatStaysShownSwitchesNothing(string tool, KeyCode size, bool onSheet, bool held)
    {
        var h = Editor(Tool(tool));
        GroundAll(h);
        if (onSheet) h.ShowTextureView();
        h.host.Tap(size);
        h.Step();
        // Two points on the head's front on the model; on the sheet the pointer stays where four faces meet.
        var (a, b) = onSheet ? (T(16, 8), T(16, 8)) : (T(10, 10), T(12, 11));
        Vector2 At((int x, int y) t) => onSheet ? h.PointOnView(t.x, t.y) : OnModel(h, t);
        h.host.MoveMouse(At(a));
        if (held) h.host.Press();
        h.Step();
        InsideTheFrames(h, out int shown);
        Assert.True(shown > 0);
        int structure = h.world.structureVersion;

        for (int k = 0; k < 4; k++)
        {
            h.host.MoveMouse(At(k % 2 == 0 ? b : a));
            h.Step();
            var framed = InsideTheFrames(h, out int frames);
            Assert.Equal(shown, frames);
            Assert.Contains(k % 2 == 0 ? b : a, framed);
        }
        Assert.Equal(structure, h.world.structureVersion);
        if (held) h.host.Release();
    }

    [Fact]
    public void XAndAClickOnTheSecondColourSwapTheTwoColours()
    {
        var h = Editor(m => m.ClickButtonPencil());
        var m = h.editor.view.masterCavas;
        var colour = h.editor.controller.color;
        var face = m.buttonColor.gameObject.GetComponent<Voxiderm.Engine.UI.Image>()!;
        Assert.Equal(Color.White, m.secondColor.color);

        h.host.Tap(KeyCode.X);
        h.Step();
        Assert.Equal((Color.White, Paint), (colour.currentColor, colour.secondColor));
        Assert.Equal((Color.White, Paint), (face.color, m.secondColor.color));
        Assert.Equal(Color.White, h.editor.view.colorPickerNew.currentColor);

        // A click on the part of the second colour that shows beside the button's face.
        var r = m.secondColor.transform.parent!.gameObject.GetComponent<Voxiderm.Engine.UI.RectLayout>()!.screenRect;
        h.ClickAt(new Vector2(r.x + 0.85f * r.width, r.y + 0.85f * r.height));
        Assert.Equal((Paint, Color.White), (colour.currentColor, colour.secondColor));
        Assert.False(h.editor.view.colorPickerNew.gameObject.activeSelf);

        // The second colour is what the pencil paints after a swap.
        h.host.Tap(KeyCode.X);
        h.Step();
        var cell = h.Cell("body", FaceSide.Front, 2, 2);
        h.Stroke(cell);
        Assert.Equal(Color.White, cell.GetColor());
    }

    [Theory]
    [InlineData("pencil")]
    [InlineData("bucket")]
    [InlineData("eraser")]
    [InlineData("noise")]
    public void AltAndAClickPickTheColourUnderThePointerAndKeepTheTool(string tool)
    {
        var h = Editor(tool == "bucket" ? m => m.ClickButtonBucket() : Tool(tool));
        GroundAll(h);
        var mark = T(21, 22);
        h.character.cells.Set(mark.x, mark.y, Mark);
        var active = ToolTable.Active(h.editor.controller.tools);
        var before = h.character.CurrentPixelColors();

        ClickWith(h, KeyCode.LeftAlt, OnModel(h, mark));

        Assert.Equal(Mark, h.editor.controller.color.currentColor);
        Assert.Equal(active, ToolTable.Active(h.editor.controller.tools));
        Assert.Empty(ChangedSince(h, before));
        // Without Alt the tool acts again, with the colour picked.
        ClickWith(h, KeyCode.None, OnModel(h, T(22, 22)));
        Assert.NotEmpty(ChangedSince(h, before));
    }
}
