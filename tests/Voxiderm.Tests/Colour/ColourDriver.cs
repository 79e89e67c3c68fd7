using System.Numerics;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Colour;

/// <summary>Drives the colour screens of the real editor the way a user does: by clicking what is on screen.</summary>
public static class ColourDriver
{
    public static ColorPickerNewCanvas Picker(this EditorHarness h) => h.editor.view.colorPickerNew;
    public static Color Paint(this EditorHarness h) => h.editor.controller.color.currentColor;
    public static Color ButtonFace(this EditorHarness h) => h.editor.view.masterCavas.buttonColor.gameObject.GetComponent<Image>()!.color;
    public static int Sounds(this EditorHarness h) => h.host.RecordedAudio.Plays.Count;

    public static Component[] ColourScreens(this EditorHarness h) =>
        new Component[] { h.editor.view.colorOptionCanvas, h.editor.view.colorGridCanvas, h.editor.view.colorPickerNew };

    /// <summary>The names of the colour screens now open.</summary>
    public static string OpenScreens(this EditorHarness h) =>
        string.Join(",", h.ColourScreens().Where(s => s.gameObject.activeSelf).Select(s => s.GetType().Name));

    public static IReadOnlyList<ColorCell> Cells(this EditorHarness h) =>
        h.editor.view.colorGridCanvas.gameObject.GetComponentsInChildren<ColorCell>();

    /// <summary>
    /// Clicks the toolbar's colour button, then each step of <paramref name="path"/> ("Palette > #4"):
    /// a button by its label on the open colour screen, or "#n" for palette cell n (from 1).
    /// </summary>
    public static void Go(this EditorHarness h, string path)
    {
        h.Click(h.editor.view.masterCavas.buttonColor);
        foreach (var raw in path.Split('>', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            h.Step(); // what just opened is laid out (and the palette built) in the next frame
            if (raw.StartsWith('#')) h.Click(h.Cells()[int.Parse(raw[1..]) - 1]);
            else h.Click(h.ButtonOnScreen(raw));
        }
        h.Step();
    }

    public static Button ButtonOnScreen(this EditorHarness h, string label) =>
        h.ColourScreens().Where(s => s.gameObject.activeSelf)
            .SelectMany(s => s.gameObject.GetComponentsInChildren<Button>())
            .Single(b => b.gameObject.GetComponentsInChildren<Text>().Any(t => t.text == label));

    /// <summary>Presses at <paramref name="from"/>, moves through <paramref name="through"/>, releases at the last point.</summary>
    public static void Drag(this EditorHarness h, Vector2 from, params Vector2[] through)
    {
        h.host.MoveMouse(from);
        h.Step();
        h.host.Press();
        h.Step();
        foreach (var p in through)
        {
            h.host.MoveMouse(p);
            h.Step();
        }
        h.host.Release();
        h.Step();
    }

    /// <summary>The saturation/value square and the hue strip of the control, in screen pixels.</summary>
    public static (RectF square, RectF strip) Parts(this ColorPickerControl c)
    {
        var s = c.layout.screenRect;
        float k = s.height / c.layout.rect.height;
        return (new RectF(s.x, s.y, s.width - (c.stripWidth + c.gap) * k, s.height), new RectF(s.xMax - c.stripWidth * k, s.y, c.stripWidth * k, s.height));
    }

    /// <summary>The checks under the toolbar's colour button.</summary>
    public static Checkerboard ButtonChecks(this EditorHarness h) =>
        h.editor.view.masterCavas.buttonColor.transform.parent!.gameObject.GetComponent<Checkerboard>()!;

    public static RecentColorStrip RecentStrip(this EditorHarness h) =>
        h.editor.view.masterCavas.gameObject.GetComponentsInChildren<RecentColorStrip>(includeInactive: true).Single();

    /// <summary>The recent-colour swatches on screen, in order.</summary>
    public static IReadOnlyList<ColorCell> RecentSwatches(this EditorHarness h) =>
        h.RecentStrip().swatches.Where(s => s.gameObject.activeInHierarchy).ToList();

    public static List<Color32> RecentOnScreen(this EditorHarness h) =>
        h.RecentSwatches().Select(s => s.GetComponent<Image>()!.color.Bytes()).ToList();

    /// <summary>Palette colour <paramref name="n"/> (from 1), as its cell shows it.</summary>
    public static Color32 PaletteColour(int n)
    {
        HexCode.TryParse(ColorGrid.Codes[n - 1], out var c);
        return c.Bytes();
    }

    /// <summary>Presses and lets go of <paramref name="k"/>, a frame each.</summary>
    public static void Key(this EditorHarness h, KeyCode k)
    {
        h.host.KeyDown(k);
        h.Step();
        h.host.KeyUp(k);
        h.Step();
    }

    /// <summary>Clicks the hex field, selects all, types <paramref name="text"/>, and presses Enter unless told not to.</summary>
    public static void TypeHex(this EditorHarness h, string text, bool enter = true)
    {
        h.Click(h.Picker().colorInput);
        h.host.KeyDown(KeyCode.LeftControl);
        h.host.KeyDown(KeyCode.A);
        h.Step();
        h.host.KeyUp(KeyCode.A);
        h.host.KeyUp(KeyCode.LeftControl);
        h.Step();
        h.host.Type(text);
        h.Step();
        if (!enter) return;
        h.host.KeyDown(KeyCode.Return);
        h.Step();
        h.host.KeyUp(KeyCode.Return);
        h.Step();
    }

    public static Color32 Bytes(this Color c) => c.ToColor32();
}
