using System.Numerics;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Authoring;

/// <summary>
/// The recent colours: a small bar styled like the tool bar, just below it, with the colours last
/// painted with two to a row; and the checks that show through the colour button when the paint
/// colour is see-through. Built by the tool bar's builder.
/// </summary>
public static class RecentColourBar
{
    private const float SwatchSize = 24, Spacing = 8, Pad = 10, Gap = 10;

    public static void Build(SceneObject toolBar, MasterCanvas m)
    {
        var button = m.buttonColor.gameObject;
        // On the button's holder, so the checks are drawn before (under) the tinted face, which is inset in the holder.
        SeeThrough(button.transform.parent!.gameObject, button.GetComponent<Image>()!, -button.GetComponent<RectLayout>()!.sizeDelta.X / 2);

        var bar = toolBar.GetComponent<RectLayout>()!;
        var strip = Ui.Node("Recent Colours", toolBar.transform.parent!, r =>
        {
            r.anchorMin = r.anchorMax = bar.anchorMin;
            r.pivot = new Vector2(0, 0);
            r.anchoredPosition = bar.anchoredPosition + new Vector2(0, bar.sizeDelta.Y * (1 - bar.pivot.Y) + Gap);
            r.sizeDelta = new Vector2(bar.sizeDelta.X, 0);
        });
        ToolbarBuilder.Backing(strip);
        var grid = Ui.Node("Swatches", strip.transform, r => r.Stretch(0, Pad, 0, Pad)).AddComponent<GridLayout>();
        grid.columns = 2;
        grid.cellSize = new Vector2(SwatchSize, SwatchSize);
        grid.spacing = new Vector2(Spacing, Spacing);

        var swatches = new ColorCell[RecentColorList.Capacity];
        for (int k = 0; k < swatches.Length; k++)
        {
            var place = Ui.Node($"Recent Colour {k + 1}", grid.transform);
            var face = Ui.Node("Swatch", place.transform);
            swatches[k] = ColourScreensBuilder.Swatch(face, new Color(1, 1, 1, 0.22f));
            SeeThrough(place, face.GetComponent<Image>()!, 0);
        }
        var view = strip.AddComponent<RecentColorStrip>();
        view.swatches = swatches;
        view.columns = grid.columns;
        view.baseHeight = 2 * Pad - Spacing;
        view.rowHeight = SwatchSize + Spacing;
    }

    /// <summary>Round checks on <paramref name="holder"/>, inset to the swatch, shown while its colour is see-through.</summary>
    private static void SeeThrough(SceneObject holder, Image swatch, float inset)
    {
        var checks = holder.AddComponent<Checkerboard>();
        checks.front = swatch;
        checks.inset = inset;
        checks.check = 7;
    }
}
