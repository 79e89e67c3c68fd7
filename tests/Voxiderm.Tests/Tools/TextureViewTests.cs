using System.Numerics;
using Main.Controller;
using Main.Model;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Storage;

namespace Voxiderm.Tests.Tools;

/// <summary>Driving the flat texture view as a user does: V, the pointer on its picture, the tools' keys.</summary>
public static class TextureViewDriver
{
    public static TextureViewImage View(this EditorHarness h) => h.editor.controller.textureView.image;

    /// <summary>Shows the texture view with its key, and lays it out.</summary>
    public static void ShowTextureView(this EditorHarness h)
    {
        Assert.False(h.editor.controller.textureView.isShown);
        h.host.Tap(KeyCode.V);
        h.Step();
        Assert.True(h.editor.controller.textureView.isShown);
        h.Step();
    }

    /// <summary>The screen point of texel (x, y) on the view's picture as zoomed and moved (texel y from the bottom, picture rows from the top).</summary>
    public static Vector2 PointOnView(this EditorHarness h, int x, int y)
    {
        var s = h.View().view.pictureRect;
        return new Vector2(s.x + (x + 0.5f) * s.width / 64, s.y + (63 - y + 0.5f) * s.height / 64);
    }

    /// <summary>A stroke through screen points: press at the first, a frame at each next one, release at the last.</summary>
    public static void StrokeAt(this EditorHarness h, params Vector2[] points)
    {
        h.host.MoveMouse(points[0]);
        h.Step();
        h.host.Press();
        h.Step();
        foreach (var p in points.Skip(1))
        {
            h.host.MoveMouse(p);
            h.Step();
        }
        h.host.Release();
        h.Step();
    }

    public static void StrokeOnView(this EditorHarness h, params (int x, int y)[] texels) =>
        h.StrokeAt(texels.Select(t => h.PointOnView(t.x, t.y)).ToArray());

    /// <summary>The same stroke through the model's cells of those texels.</summary>
    public static void StrokeOnModel(this EditorHarness h, params (int x, int y)[] texels) =>
        h.Stroke(texels.Select(t => h.character.cells.CellAt(t.x, t.y)!).ToArray());

    /// <summary>The texels whose colour differs between two snapshots.</summary>
    public static HashSet<(int, int)> Changed(Color[,] before, Color[,] after)
    {
        var set = new HashSet<(int, int)>();
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++)
                if (before[x, y] != after[x, y]) set.Add((x, y));
        return set;
    }
}

public class TextureViewPaintingTests
{
    private static readonly Color Paint = Color.FromBytes(200, 30, 60);

    private static EditorHarness Editor(KeyCode tool, bool view)
    {
        var h = new EditorHarness();
        if (view) h.ShowTextureView();
        h.host.Tap(tool);
        h.Step();
        h.editor.controller.color.UpdateCurrentColor(Paint);
        return h;
    }

    // Texel coordinates (y from the bottom). The body's front is x 20..27, y 32..43; the head's front x 8..15, y 48..55.
    public static TheoryData<KeyCode, (int, int)[]> Strokes => new()
    {
        { KeyCode.B, new[] { (21, 34), (26, 41) } },          // pencil, a fast move filled with a line
        { KeyCode.B, new[] { (20, 32), (27, 32), (27, 43) } },
        { KeyCode.E, new[] { (22, 36), (23, 37) } },          // eraser
        { KeyCode.G, new[] { (10, 50) } },                    // bucket: the head's front
        { KeyCode.G, new[] { (10, 50), (24, 38) } },          // dragged on to the body's front
        { KeyCode.I, new[] { (9, 51) } },                     // dropper: an eye
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void AStrokeOnTheViewDoesWhatTheSameStrokeDoesOnTheModelInOneHistoryStep(KeyCode tool, (int, int)[] texels)
    {
        var onModel = Editor(tool, view: false);
        var onView = Editor(tool, view: true);
        var before = onModel.character.cells.Snapshot();

        onModel.StrokeOnModel(texels);
        onView.StrokeOnView(texels);

        var model = onModel.character.cells.Snapshot();
        var view = onView.character.cells.Snapshot();
        Assert.Equal(TextureViewDriver.Changed(before, model), TextureViewDriver.Changed(before, view));
        Assert.Equal(model.Cast<Color>(), view.Cast<Color>());
        Assert.Equal(onModel.editor.controller.color.currentColor, onView.editor.controller.color.currentColor);
        Assert.Equal(onModel.editor.controller.undoRedo.UndoCount, onView.editor.controller.undoRedo.UndoCount);
        // Something happened: the skin changed, or the dropper took a colour.
        Assert.True(TextureViewDriver.Changed(before, view).Count > 0 || onView.editor.controller.color.currentColor != Paint);
    }

    public static TheoryData<(int, int)[], (int, int)[]> Lines => new()
    {
        // Along the body's front: every texel between.
        { new[] { (20, 33), (26, 33) }, new[] { (20, 33), (21, 33), (22, 33), (23, 33), (24, 33), (25, 33), (26, 33) } },
        // From the body's front to its left side, which lies next to it in the texture: no texel of the seam's column.
        { new[] { (26, 38), (30, 38) }, new[] { (26, 38), (30, 38) } },
        // ... and back to the front: the side's texel does not join the front's with a line.
        { new[] { (26, 38), (30, 38), (22, 38) }, new[] { (26, 38), (30, 38), (22, 38) } },
        // From the body to the head, over texels no face covers.
        { new[] { (24, 40), (12, 52) }, new[] { (24, 40), (12, 52) } },
        // Off the faces and back onto the face left: nothing off the faces, no line over them.
        { new[] { (20, 33), (17, 45), (22, 33) }, new[] { (20, 33), (22, 33) } },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void ThePencilsGapLineStaysOnOneFace((int, int)[] stroke, (int, int)[] painted)
    {
        var h = Editor(KeyCode.B, view: true);
        var before = h.character.cells.Snapshot();
        h.StrokeOnView(stroke);
        Assert.Equal(painted.ToHashSet(), TextureViewDriver.Changed(before, h.character.cells.Snapshot()));
    }

    [Fact]
    public void TheBucketAndTheDropperReachTheClothingWhileTheModelHidesIt()
    {
        var h = Editor(KeyCode.G, view: true);
        Assert.False(h.editor.controller.clothing.ClothingOn);
        var cells = h.character.cells;
        var before = cells.Snapshot();
        // The head's clothing front: x 40..47, y 48..55.
        h.StrokeOnView((41, 50));
        var filled = TextureViewDriver.Changed(before, cells.Snapshot());
        Assert.Equal(Enumerable.Range(40, 8).SelectMany(x => Enumerable.Range(48, 8).Select(y => (x, y))).ToHashSet(), filled);

        var seeThrough = Color.FromBytes(10, 200, 90, 128);
        cells.Set(44, 52, seeThrough);
        h.host.Tap(KeyCode.I);
        h.Step();
        h.StrokeOnView((44, 52));
        Assert.Equal(seeThrough, h.editor.controller.color.currentColor);
        Assert.Equal("x 44, y 11   #0AC85A at 50%   clothing", h.world.FindObjectOfType<TextureViewReadout>()!.label.text);
        Assert.Equal(seeThrough.ToColor32(), h.View().sheet.TexelColour(44, 52));
        // The picture (six pixels a texel, checks of three) shows it over two tones of checks; an opaque texel shows its colour alone.
        var picture = h.View().sheet.picture;
        var block = new[] { picture.GetPixel32(44 * 6, 52 * 6), picture.GetPixel32(44 * 6 + 3, 52 * 6), picture.GetPixel32(44 * 6, 52 * 6 + 3) };
        Assert.NotEqual(block[0], block[1]);
        Assert.Equal(block[1], block[2]);
        Assert.All(block, c => Assert.Equal(255, c.a));
        Assert.Equal(Paint.ToColor32(), picture.GetPixel32(42 * 6 + 2, 50 * 6 + 2));

        // A texel no face covers gives nothing, and the bucket there fills nothing.
        h.StrokeOnView((2, 61));
        Assert.Equal(seeThrough, h.editor.controller.color.currentColor);
        h.host.Tap(KeyCode.G);
        h.Step();
        var now = cells.Snapshot();
        h.StrokeOnView((2, 61));
        Assert.Empty(TextureViewDriver.Changed(now, cells.Snapshot()));
    }

    [Fact]
    public void AStrokeOnTheViewIsUndoneAsOneStepAndThePictureFollowsInTheSameFrame()
    {
        var h = Editor(KeyCode.B, view: true);
        var undo = h.editor.controller.undoRedo;
        var picture = h.View().sheet.picture;
        var original = h.character.cells.Get(23, 35);
        h.StrokeOnView((21, 35), (23, 35), (25, 35));
        Assert.Equal(2, undo.UndoCount);
        Assert.Equal(Paint.ToColor32(), h.View().sheet.TexelColour(23, 35));

        // Frames without a change leave the picture alone: nothing to send to the screen again.
        int version = picture.version;
        h.host.MoveMouse(h.PointOnView(40, 20));
        h.Step(3);
        Assert.Equal(version, picture.version);

        h.host.Tap(KeyCode.LeftControl, KeyCode.Z);
        h.Step();
        Assert.Equal(original, h.character.cells.Get(23, 35));
        Assert.Equal(original.ToColor32(), h.View().sheet.TexelColour(23, 35));
        Assert.Equal(1, undo.UndoCount);
    }

    [Fact]
    public void TheModelBehindThePanelIsNeverPaintedThroughIt()
    {
        var h = Editor(KeyCode.B, view: true);
        var picture = h.View().GetComponent<RectLayout>()!.screenRect;
        // Turn the view until the body lies behind the picture.
        var cam = h.editor.camera;
        foreach (var yaw in Enumerable.Range(-60, 121))
        {
            h.Face(yaw);
            var s = cam.WorldToScreenPoint(h.character.body.Position);
            if (picture.Contains(new Vector2(s.X, s.Y))) break;
        }
        h.Step();
        var cells = h.character.cells;
        // Points of the picture with a cell of the model behind them: over a texel with a face and over one without.
        var behind = Enumerable.Range(0, 64).SelectMany(x => Enumerable.Range(0, 64).Select(y => (x, y)))
            .Where(t => CellPick.Under(h.world, h.PointOnView(t.x, t.y)) is { } cell && SkinCells.TexelOf(cell) != t).ToList();
        var bare = behind.First(t => cells.FaceAt(t.x, t.y) == null);
        var covered = behind.First(t => cells.FaceAt(t.x, t.y) != null && cells.Get(t.x, t.y) != Paint);

        var before = cells.Snapshot();
        h.StrokeOnView(bare);
        Assert.Empty(TextureViewDriver.Changed(before, cells.Snapshot()));
        h.StrokeOnView(covered);
        Assert.Equal(new HashSet<(int, int)> { covered }, TextureViewDriver.Changed(before, cells.Snapshot()));
    }

    [Fact]
    public void ControlsOverThePanelTakeTheirClicksWithoutPainting()
    {
        var h = Editor(KeyCode.B, view: true);
        var panel = h.editor.controller.textureView.panel;
        var cells = h.character.cells;
        var before = cells.Snapshot();
        int steps = h.editor.controller.undoRedo.UndoCount;

        // The panel's title, its key and the read-out line take a press, not the tools.
        foreach (var name in new[] { "Title", "Key clothing Label", "Readout" })
        {
            var part = panel.GetComponentsInChildren<RectLayout>().First(r => r.gameObject.name == name);
            h.StrokeAt(part.screenRect.center, part.screenRect.center + new Vector2(4, 0));
        }
        // The help list opened over the picture: a click on it does not reach the picture.
        h.host.Tap(KeyCode.F1);
        h.Step();
        h.StrokeAt(h.PointOnView(24, 38));
        Assert.True(h.world.FindObjectsOfType<ShortcutController>().Single().helpPanel.activeSelf);
        h.host.Tap(KeyCode.Escape);
        h.Step();
        // The hide button hides the panel and paints nothing under it.
        Assert.Equal(steps, h.editor.controller.undoRedo.UndoCount);
        h.Click(panel.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "Button Hide Texture"));
        Assert.False(h.editor.controller.textureView.isShown);

        Assert.Empty(TextureViewDriver.Changed(before, cells.Snapshot()));
        // Nothing to undo (the release where the panel was may keep the unchanged skin as the first step).
        Assert.False(h.editor.view.masterCavas.buttonUndo.GetComponent<Button>()!.interactable);
    }
}

public class TextureViewOutlineTests
{
    private static EditorHarness Editor(KeyCode tool)
    {
        var h = new EditorHarness();
        h.ShowTextureView();
        h.host.Tap(tool);
        h.Step();
        return h;
    }

    private static CellHighlight Highlight(EditorHarness h) => h.world.FindObjectOfType<CellHighlight>()!;

    private static string Readout(EditorHarness h) => h.world.FindObjectOfType<TextureViewReadout>()!.label.text;

    [Fact]
    public void TheTexelUnderThePointerIsOutlinedOnBothViewsAndReadOut()
    {
        var h = Editor(KeyCode.B);
        var highlight = Highlight(h);
        var outline = highlight.GetComponent<MeshRenderer>()!;
        var cells = h.character.cells;

        // On the view: the model outlines the cell of that texel, the view frames it, the line reads it out.
        h.host.MoveMouse(h.PointOnView(24, 38));
        h.Step();
        Assert.Same(cells.CellAt(24, 38), highlight.target);
        Assert.True(outline.enabled);
        Assert.True(Vector3.Distance(highlight.transform.Position, cells.CellAt(24, 38)!.transform.Position) < 0.05f);
        Assert.Equal((24, 38, 1, 1), h.View().framed);
        Assert.StartsWith($"x 24, y 25   #{HexCode.Format(cells.Get(24, 38))}   inner", Readout(h));

        // On the model: the view frames that cell's texel.
        var cell = h.Face("body", false, FaceSide.Front).GetPixel(2, 3);
        h.MoveTo(cell);
        Assert.Same(cell, highlight.target);
        Assert.Equal((22, 35, 1, 1), h.View().framed);
        Assert.StartsWith("x 22, y 28   #", Readout(h));

        // A hidden clothing cell is framed on the view and read out, but not outlined in the air on the model.
        cells.Set(41, 50, Color.FromBytes(1, 2, 3));
        h.host.MoveMouse(h.PointOnView(41, 50));
        h.Step();
        Assert.False(outline.enabled);
        Assert.Equal((41, 50, 1, 1), h.View().framed);
        Assert.Equal("x 41, y 13   #010203   clothing", Readout(h));

        // Over the panel's controls nothing is pointed at.
        var title = h.editor.controller.textureView.panel.GetComponentsInChildren<RectLayout>().First(r => r.gameObject.name == "Title");
        h.host.MoveMouse(title.screenRect.center);
        h.Step();
        Assert.Null(h.View().framed);
        Assert.False(outline.enabled);
        Assert.Equal(TextureViewReadout.Hint, Readout(h));
    }

    [Fact]
    public void TheBucketFramesTheWholeFaceOnBothViews()
    {
        var h = Editor(KeyCode.G);
        var highlight = Highlight(h);
        h.host.MoveMouse(h.PointOnView(10, 50));
        h.Step();
        Assert.Equal((8, 48, 8, 8), h.View().framed);
        var face = h.Face("head", false, FaceSide.Front);
        Assert.Same(face, highlight.target!.parent);
        Assert.True(Vector3.Distance(highlight.transform.Position, face.GetPixel(0, 0).transform.Position) > 0.5f); // the face's middle, not a cell's

        h.MoveTo(h.Face("body", false, FaceSide.Front).GetPixel(1, 1));
        Assert.Equal((20, 32, 8, 12), h.View().framed);
    }

    [Fact]
    public void InOrbitModeTheViewStillReadsOutButTheModelShowsNoOutline()
    {
        var h = new EditorHarness();
        h.ShowTextureView();
        h.host.MoveMouse(h.ScreenOf(h.Face("head", false, FaceSide.Front).GetPixel(1, 6)));
        h.Step();
        Assert.False(Highlight(h).GetComponent<MeshRenderer>()!.enabled);
        Assert.Equal((9, 54, 1, 1), h.View().framed);
        Assert.StartsWith("x 9, y 9   #", Readout(h));
    }

    [Fact]
    public void TheViewOutlinesEveryFaceAndTellsTheLayersApart()
    {
        var h = new EditorHarness();
        h.ShowTextureView();
        var outlines = h.View().sheet.Outlines;
        var faces = h.character.cells.Faces;
        Assert.Equal(faces.Select(f => (f.skinX, f.skinY, f.width, f.height, f.isClothing)).ToHashSet(), outlines.ToHashSet());
        Assert.Contains(outlines, o => o.clothing);
        Assert.Contains(outlines, o => !o.clothing);
    }
}

public class TextureViewPanelTests
{
    private static Vector2 BodyOnScreen(EditorHarness h)
    {
        var s = h.editor.camera.WorldToScreenPoint(h.character.body.Position);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void VAndTheButtonShowAndHideItAndTheNextStartShowsItAsItWasLeft()
    {
        using var s = new StorageHarness();
        var first = s.Start();
        var views = first.editor.controller.textureView;
        Assert.False(views.isShown);                       // hidden at the first start
        var centre = BodyOnScreen(first);
        Assert.True(Vector2.Distance(centre, new Vector2(640, 400)) < 1, $"{centre}");

        first.host.Tap(KeyCode.V);
        first.Step();
        Assert.True(views.panel.activeInHierarchy);
        Assert.Equal(views.button.selectColor, views.button.selectorRing.color);
        // The panel lies along the right side; the model moves to the middle of the room left of it.
        var rect = views.panel.GetComponent<RectLayout>()!.screenRect;
        Assert.True(rect.xMax <= 1280 && rect.x > 640 + 100 && rect.y > 0 && rect.yMax < 800, $"{rect}");
        Assert.True(Vector2.Distance(BodyOnScreen(first), new Vector2(rect.x / 2, 400)) < 1, $"{BodyOnScreen(first)}");
        // About six pixels a texel at 1280x800.
        Assert.InRange(first.View().GetComponent<RectLayout>()!.screenRect.width / 64, 5.5f, 6.5f);

        var second = s.Start();
        Assert.True(second.editor.controller.textureView.isShown);
        second.Click(second.editor.controller.textureView.button);
        Assert.False(second.editor.controller.textureView.isShown);
        Assert.Equal(views.button.defultColorColor, second.editor.controller.textureView.button.selectorRing.color);

        Assert.False(s.Start().editor.controller.textureView.isShown);
    }
}
