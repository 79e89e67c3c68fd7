using System.Numerics;
using Main.Controller;
using Main.Model;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Storage;

namespace Voxiderm.Tests.Tools;

/// <summary>
/// The texture view docked along the right side: the model framed and picked in the room left of
/// it, the panel at full height, the texel grid on the sheet and the sheet's zoom keys.
/// </summary>
public class TextureViewDockTests
{
    private static EditorHarness Editor(int width, int height)
    {
        var h = new EditorHarness(beforeFirstFrame: e => (((HeadlessHost)e.world.Host).ScreenWidth, ((HeadlessHost)e.world.Host).ScreenHeight) = (width, height));
        h.ShowTextureView();
        return h;
    }

    private static RectF Panel(EditorHarness h) => h.editor.controller.textureView.panel.GetComponent<RectLayout>()!.screenRect;

    /// <summary>Every shown cell's centre as the main camera puts it on the screen.</summary>
    private static List<Vector2> ShownCells(EditorHarness h) =>
        h.character.bodyParts.Where(f => f.gameObject.activeInHierarchy)
            .SelectMany(f => Enumerable.Range(0, f.width).SelectMany(i => Enumerable.Range(0, f.height).Select(j => h.ScreenOf(f.GetPixel(i, j))))).ToList();

    public static TheoryData<int, int, float> Rooms()
    {
        var cases = new TheoryData<int, int, float>();
        // The last window is a tall one, where half its width is a narrow room for the model.
        foreach (var (w, hh) in new[] { (1280, 800), (960, 600), (1600, 600), (1000, 1800) })
            foreach (float width in new[] { 384f, 520f, float.MaxValue })
                cases.Add(w, hh, width);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Rooms))]
    public void TheModelIsFramedInTheRoomLeftOfThePanel(int windowWidth, int windowHeight, float viewWidth)
    {
        var h = Editor(windowWidth, windowHeight);
        var views = h.editor.controller.textureView;
        h.world.Call(() => views.SetWidth(viewWidth));
        h.Keys("C");
        Assert.True(h.editor.controller.clothing.ClothingOn);
        var panel = Panel(h);
        // The panel takes at most half the window.
        Assert.True(panel.x >= windowWidth / 2f - 1, $"{panel}");

        foreach (var (yaw, pitch) in new[] { (0f, 0f), (45f, 0f), (90f, 20f) })
        {
            h.world.Call(() => h.editor.controller.camera.SetView(yaw, pitch));
            h.Step();
            var body = h.editor.camera.WorldToScreenPoint(h.character.body.Position);
            Assert.True(Math.Abs(body.X - panel.x / 2) < 1 && Math.Abs(body.Y - windowHeight / 2f) < 1, $"the body at {body} is not in the middle of the room left of {panel}");
            var cells = ShownCells(h);
            float x0 = cells.Min(p => p.X), x1 = cells.Max(p => p.X), y0 = cells.Min(p => p.Y), y1 = cells.Max(p => p.Y);
            Assert.True(x0 > 0 && x1 < panel.x && y0 > 0 && y1 < windowHeight,
                $"at {yaw}°, {pitch}° the model spans x {x0:0}..{x1:0}, y {y0:0}..{y1:0}: not within the room left of {panel}");
        }
    }

    /// <summary>With the palette docked beside the tools and the texture view (and the layers panel) on the right, the model takes the room between them; the history's short list does not narrow it.</summary>
    [Theory]
    [InlineData(1280, 800, false)]
    [InlineData(960, 600, false)]
    [InlineData(1600, 900, false)]
    [InlineData(1280, 800, true)]
    [InlineData(1600, 900, true)]
    public void TheModelIsFramedBetweenThePaletteAndTheTextureView(int windowWidth, int windowHeight, bool layers)
    {
        var h = Editor(windowWidth, windowHeight);
        h.editor.palette.ClickButton();
        if (layers) h.editor.layers.ClickButton();
        h.Keys("Ctrl+H");
        h.Keys("C");
        h.Step(2);
        float left = h.editor.palette.panel.GetComponent<RectLayout>()!.screenRect.xMax;
        Assert.True(h.world.FindObjectOfType<HistoryPanel>()!.isOpen);
        // With the layers panel shown, the model's room ends where that panel begins, left of the texture view.
        float right = layers ? h.editor.layers.panelLayout.screenRect.x : Panel(h).x;
        Assert.True(left < right, $"palette to {left}, texture view from {right}");
        var body = h.editor.camera.WorldToScreenPoint(h.character.body.Position);
        Assert.True(Math.Abs(body.X - (left + right) / 2) < 1, $"the body at {body.X} is not in the middle of {left}..{right}");
        var cells = ShownCells(h);
        Assert.True(cells.Min(p => p.X) > left && cells.Max(p => p.X) < right, $"the model spans x {cells.Min(p => p.X):0}..{cells.Max(p => p.X):0}, not within {left}..{right}");
    }

    /// <summary>Where the renderer was told to draw a world point: from the last frame's view and its window edges.</summary>
    private static Vector2 Drawn(EditorHarness h, Vector3 point)
    {
        var v = h.host.HeadlessRenderer.LastView;
        float w = h.host.ScreenWidth, hh = h.host.ScreenHeight, t = MathF.Tan(v.fieldOfView * MathF.PI / 360f);
        var f = v.frustum ?? new FrustumTangents(-t * w / hh, t * w / hh, -t, t);
        var local = Vector3.Transform(point - v.position, Quaternion.Inverse(v.rotation));
        float tx = local.X / local.Z, ty = local.Y / local.Z;
        return new Vector2((tx - f.left) / (f.right - f.left) * w, (f.top - ty) / (f.top - f.bottom) * hh);
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1000, 1800)]
    public void APickInTheNarrowedRoomPaintsTheCellDrawnUnderThePointer(int windowWidth, int windowHeight)
    {
        var h = Editor(windowWidth, windowHeight);
        h.world.Call(() => h.editor.controller.textureView.SetWidth(float.MaxValue));
        h.host.Tap(KeyCode.B);
        h.Step(2);
        var paint = Color.FromBytes(200, 30, 60);
        h.editor.controller.color.UpdateCurrentColor(paint);
        // The body's front, the face, the right arm and the right leg: across the model.
        foreach (var (x, y) in new[] { (22, 35), (10, 51), (45, 36), (5, 34) })
        {
            var cell = h.character.cells.CellAt(x, y)!;
            var at = Drawn(h, cell.transform.Position);
            Assert.True(at.X < Panel(h).x, $"texel ({x}, {y}) is drawn at {at}, under the panel");
            var before = h.character.cells.Snapshot();
            h.StrokeAt(at);
            Assert.Equal(new HashSet<(int, int)> { (x, y) }, TextureViewDriver.Changed(before, h.character.cells.Snapshot()));
        }
    }

    public static TheoryData<int, int> Windows => new() { { 1280, 800 }, { 960, 600 }, { 1000, 1800 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void FullHeightRunsThePanelToTheWindowsFootAndFitsTheSheet(int windowWidth, int windowHeight)
    {
        var h = Editor(windowWidth, windowHeight);
        var views = h.editor.controller.textureView;
        var view = h.View().view;
        float scale = Math.Min(windowWidth / 1280f, windowHeight / 800f);
        var square = Panel(h);
        // At first the picture is as high as it is wide, the sheet fitted to it.
        Assert.Equal(view.viewport.width, view.viewport.height, 1);
        Assert.Equal(view.viewport.width / 64, view.EffectiveZoom, 3);

        foreach (var way in new[] { "key", "button" })
        {
            if (way == "key") h.Keys("F");
            else h.Click(views.panel.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "Button Full Height"));
            h.Step();
            var tall = Panel(h);
            Assert.True(views.fullHeight);
            Assert.Equal(views.fullHeightOn, views.fullHeightButton.color);
            Assert.Equal((square.x, square.y, square.width), (tall.x, tall.y, tall.width));
            Assert.Equal(windowHeight - TextureViewController.Margin * scale, tall.yMax, 1);
            Assert.True(view.viewport.height > view.viewport.width + 50, $"{view.viewport}");
            Assert.Equal(Math.Min(view.viewport.width, view.viewport.height) / 64, view.EffectiveZoom, 3);
            Assert.True(view.viewport.Contains(view.pictureRect.center) && view.pictureRect.width <= view.viewport.width + 0.01f);

            // Off again: the square panel.
            h.Keys("F");
            Assert.False(views.fullHeight);
            Assert.Equal(views.fullHeightOff, views.fullHeightButton.color);
            Assert.Equal(square, Panel(h));
        }

        // F while the view is hidden shows it at full height.
        h.Keys("V");
        Assert.False(views.isShown);
        h.Keys("F");
        Assert.True(views.isShown && views.fullHeight);
        Assert.Equal(windowHeight - TextureViewController.Margin * scale, Panel(h).yMax, 1);
    }

    private static List<RectF> GridLines(EditorHarness h) =>
        h.host.HeadlessRenderer.Fills.Where(f => f.colour == TextureViewImage.GridLine).Select(f => f.bounds).ToList();

    public static TheoryData<string, bool> GridZooms => new()
    {
        // The keys that zoom the sheet, from the fitting zoom (6 pixels a texel), and whether the grid is drawn there.
        { "", true }, { "Ctrl+MainRow8", true }, { "Ctrl+MainRow4", true }, { "Ctrl+MainRow2", false },
    };

    [Theory]
    [MemberData(nameof(GridZooms))]
    public void KShowsTheTexelGridOnTheSheetAlongTheEdgesTheToolsPaintBetween(string zoom, bool drawn)
    {
        var h = Editor(1280, 800);
        var view = h.View().view;
        h.host.MoveMouse(h.PointOnView(50, 10));
        h.Keys(zoom);
        h.Step();
        Assert.Empty(GridLines(h));

        h.Keys("K");
        Assert.True(h.editor.controller.modelLook.gridShown);
        var lines = GridLines(h);
        if (!drawn)
        {
            Assert.Empty(lines);
            return;
        }
        var shown = view.visibleRect;
        var vertical = lines.Where(l => l.height == shown.height).Select(l => l.x).OrderBy(x => x).ToList();
        var horizontal = lines.Where(l => l.width == shown.width).Select(l => l.y).OrderBy(y => y).ToList();
        Assert.Equal(lines.Count, vertical.Count + horizontal.Count);
        Assert.All(lines, l => Assert.True(shown.Contains(new Vector2(l.x, l.y)) && l.xMax <= shown.xMax + 0.01f && l.yMax <= shown.yMax + 0.01f, $"{l} leaves {shown}"));

        // A line on the first pixel of every column and row of texels shown but the first: on no other.
        Texel? At(float x, float y) => view.TexelAt(new Vector2(x, y));
        float cx = shown.center.X, cy = shown.center.Y;
        var pixels = Enumerable.Range((int)shown.x - 1, (int)shown.width + 2);
        var firstColumns = pixels.Where(x => At(x - 0.5f, cy) is { } before && At(x + 0.5f, cy) is { } after && before.x != after.x).Select(x => (float)x);
        var rows = Enumerable.Range((int)shown.y - 1, (int)shown.height + 2);
        var firstRows = rows.Where(y => At(cx, y - 0.5f) is { } before && At(cx, y + 0.5f) is { } after && before.y != after.y).Select(y => (float)y);
        Assert.Equal(firstColumns, vertical);
        Assert.Equal(firstRows, horizontal);
        Assert.True(vertical.Count >= 20, $"{vertical.Count} lines");

        // K again hides it on the sheet as on the model.
        h.Keys("K");
        Assert.Empty(GridLines(h));
    }

    public static TheoryData<string, float, bool> ZoomKeys => new()
    {
        // Keys, the zoom they give (0: fit), and whether the pointer is on the sheet.
        { "Ctrl+MainRow8", 8, true }, { "Ctrl+MainRow8", 8, false }, { "Ctrl+MainRow4", 4, true }, { "Ctrl+MainRow2", 2, true }, { "Ctrl+MainRow1", 1, true },
        { "Ctrl+MainRow8 Ctrl+MainRow0", 0, true },
    };

    [Theory]
    [MemberData(nameof(ZoomKeys))]
    public void TheZoomKeysSetTheSheetsScaleAroundTheTexelUnderThePointer(string keys, float zoom, bool onSheet)
    {
        var h = Editor(1280, 800);
        var view = h.View().view;
        int brush = h.editor.controller.edits.brushSize;
        var camera = h.editor.camera.transform.Position;
        // Off the sheet the pointer is over the model, and the zoom keeps the view's middle.
        var pointer = onSheet ? h.PointOnView(13, 50) : new Vector2(300, 400);
        var kept = onSheet ? pointer : view.viewport.center;
        var texel = view.TexelAt(kept);
        h.host.MoveMouse(pointer);
        h.Step();
        h.Keys(keys);

        Assert.Equal(zoom, view.zoom);
        float pixels = zoom > 0 ? zoom : view.viewport.width / 64;
        Assert.Equal(pixels, view.EffectiveZoom, 3);
        Assert.Equal(pixels * 64, view.pictureRect.width, 2);
        // A picture larger than the view keeps the texel where it was; a smaller one sits in the middle.
        if (pixels * 64 > view.viewport.width) Assert.Equal(texel, view.TexelAt(kept));
        else Assert.Equal(view.viewport.center, view.pictureRect.center);
        // Neither the brush sizes on the digits nor the model's view answer these keys.
        Assert.Equal(brush, h.editor.controller.edits.brushSize);
        Assert.Equal(camera, h.editor.camera.transform.Position);
        // The wheel goes on from there.
        h.host.MoveMouse(view.viewport.center);
        h.Step();
        h.host.Scroll(1);
        h.Step();
        Assert.True(view.EffectiveZoom > pixels);
    }

    [Fact]
    public void TheNextStartShowsTheViewAtTheFullHeightAndZoomItWasLeftAt()
    {
        using var s = new StorageHarness();
        var first = s.Start();
        first.ShowTextureView();
        first.host.MoveMouse(first.PointOnView(24, 38));
        first.Keys("F Ctrl+MainRow8");
        Assert.True(first.editor.controller.textureView.fullHeight);

        var second = s.Start();
        var views = second.editor.controller.textureView;
        Assert.True(views.isShown && views.fullHeight);
        Assert.Equal(views.fullHeightOn, views.fullHeightButton.color);
        Assert.Equal(8f, second.View().view.zoom);
        Assert.Equal(800 - TextureViewController.Margin, Panel(second).yMax, 1);
        second.Keys("F Ctrl+MainRow0");

        var third = s.Start();
        Assert.False(third.editor.controller.textureView.fullHeight);
        Assert.Equal(0f, third.View().view.zoom);
    }
}
