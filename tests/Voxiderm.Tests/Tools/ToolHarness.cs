using System.Numerics;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Tools;

/// <summary>Painting on the real editor the way a user does: pointer on a cell's screen point, press, move, release.</summary>
public static class ToolHarness
{
    /// <summary>A new editor with a tool chosen through its button and <paramref name="paint"/> as the paint colour, a frame run.</summary>
    public static EditorHarness EditorWith(Action<MasterCanvas> mode, Color paint)
    {
        var h = new EditorHarness();
        mode(h.editor.view.masterCavas);
        h.editor.controller.color.UpdateCurrentColor(paint);
        h.Step();
        return h;
    }

    /// <summary>The screen point of a cell's centre through the main camera.</summary>
    public static Vector2 ScreenOf(this EditorHarness h, Pixel cell)
    {
        var s = h.editor.camera.WorldToScreenPoint(cell.transform.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Turns the view so a face looks at the camera (the body front is in view at start).</summary>
    public static void Face(this EditorHarness h, float yaw, float pitch = 0)
    {
        h.editor.camera.transform.EulerAngles = new Vector3(pitch, yaw, 0);
    }

    public static void Press(this EditorHarness h, Pixel cell)
    {
        h.host.MoveMouse(h.ScreenOf(cell));
        h.Step();
        h.host.Press();
        h.Step();
    }

    public static void MoveTo(this EditorHarness h, Pixel cell)
    {
        h.host.MoveMouse(h.ScreenOf(cell));
        h.Step();
    }

    public static void Release(this EditorHarness h)
    {
        h.host.Release();
        h.Step();
    }

    /// <summary>A stroke through the cells, in order, then a release where the pointer is.</summary>
    public static void Stroke(this EditorHarness h, params Pixel[] cells)
    {
        h.Press(cells[0]);
        foreach (var c in cells.Skip(1)) h.MoveTo(c);
        h.Release();
    }

    public static Pixel Cell(this EditorHarness h, string part, FaceSide side, int i, int j, bool clothing = false) =>
        h.Face(part, clothing, side).GetPixel(i, j);

    /// <summary>A drag with <paramref name="button"/> by <paramref name="delta"/> over four frames, with Shift held when asked.</summary>
    public static void DragWith(this EditorHarness h, int button, Vector2 from, Vector2 delta, bool shift = false)
    {
        if (shift) h.host.KeyDown(KeyCode.LeftShift);
        h.host.MoveMouse(from);
        h.Step();
        h.host.Press(button);
        h.Step();
        for (int k = 1; k <= 4; k++)
        {
            h.host.MoveMouse(from + delta * k / 4);
            h.Step();
        }
        h.host.Release(button);
        h.Step();
        if (shift) h.host.KeyUp(KeyCode.LeftShift);
    }

    /// <summary>The cells of a face whose colour is <paramref name="c"/>, as (i, j).</summary>
    public static HashSet<(int, int)> CellsOf(this BodyPart face, Color c)
    {
        var set = new HashSet<(int, int)>();
        for (int i = 0; i < face.width; i++)
            for (int j = 0; j < face.height; j++)
                if (face.GetPixelColor(i, j) == c) set.Add((i, j));
        return set;
    }
}
