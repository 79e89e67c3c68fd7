using System.Numerics;
using Voxiderm.Engine;
using Voxiderm.Platform;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Tools;

/// <summary>Selecting as a user does: the selection tool's key, drags on the texture view's sheet or on the model, the selection's keys.</summary>
public static class SelectionDriver
{
    /// <summary>
    /// An editor whose every texel has a colour that tells where it came from (<see cref="EditorHarness.EveryTexelItsOwn"/>),
    /// the selection tool chosen, the texture view shown when asked, and <paramref name="clipboard"/> as the system's clipboard when given.
    /// </summary>
    public static EditorHarness Selecting(bool textureView = false, IClipboard? clipboard = null)
    {
        var h = new EditorHarness(beforeBuild: w =>
        {
            if (clipboard != null) w.Services.Set(clipboard);
        });
        h.Load(EditorHarness.EveryTexelItsOwn());
        if (textureView) h.ShowTextureView();
        h.Keys("S");
        Assert.Same(h.editor.controller.select, ToolTable.Active(h.editor.controller.tools)!.controller(h.editor.controller.tools));
        return h;
    }

    public static Selection Selection(this EditorHarness h) => h.editor.controller.selection;

    /// <summary>Where the colour of texel (x, y) came from in the skin every texel of which is its own; null for another colour.</summary>
    public static (int x, int y)? Origin(this EditorHarness h, int x, int y)
    {
        var c = h.character.cells.Get(x, y).ToColor32();
        return c.b == 128 && c.a == 255 ? (c.r / 4, c.g / 4) : null;
    }

    /// <summary>A drag with the left button on the sheet from one texel to another, through the texels between, a frame each.</summary>
    public static void DragOnSheet(this EditorHarness h, (int x, int y) from, (int x, int y) to) =>
        h.StrokeAt(Enumerable.Range(0, 5).Select(k => Vector2.Lerp(h.PointOnView(from.x, from.y), h.PointOnView(to.x, to.y), k / 4f)).ToArray());

    /// <summary>A drag with the left button on the model from one texel's cell to another's.</summary>
    public static void DragOnModel(this EditorHarness h, (int x, int y) from, (int x, int y) to) =>
        h.StrokeAt(h.ScreenOf(h.character.cells.CellAt(from.x, from.y)!), h.ScreenOf(h.character.cells.CellAt(to.x, to.y)!));

    /// <summary>The texels selected, as (x, y); empty without a selection.</summary>
    public static HashSet<(int, int)> Selected(this EditorHarness h) =>
        h.Selection().area?.Texels().Select(t => (t.x, t.y)).ToHashSet() ?? new HashSet<(int, int)>();

    /// <summary>Every texel of a rectangle (lower-left texel and size).</summary>
    public static HashSet<(int, int)> Rect(int x, int y, int w, int h) =>
        Enumerable.Range(x, w).SelectMany(i => Enumerable.Range(y, h).Select(j => (i, j))).ToHashSet();

    /// <summary>How many steps the history holds, and the label of the last.</summary>
    public static (int count, string? last) History(this EditorHarness h) =>
        (h.editor.controller.undoRedo.UndoCount, h.editor.controller.undoRedo.History.nextUndo);
}
