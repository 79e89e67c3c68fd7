using System.Numerics;
using Main.Controller;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Resources;
using Voxiderm.Sdk;
using Voxiderm.Shell;

namespace Voxiderm.Authoring;

/// <summary>
/// The texture view's panel, docked along the right side of the window and styled like the tool
/// bars: a title with the key to the outline colours, a button for the full height and one that
/// hides it, the skin's picture (fitting the view, six pixels a texel at the reference size, until it
/// is zoomed), the read-out of the texel pointed at, and the left edge that a drag moves. The
/// controller sizes the panel; its parts keep to its edges.
/// </summary>
public static class TextureViewBuilder
{
    public const float TextureSide = TextureViewController.StartWidth, TexturePanelTop = ToolbarBuilder.BelowCommandBar;

    /// <summary>Where the key to outline colour number <paramref name="k"/> begins in the title row.</summary>
    private static float KeyAt(int k) => 128 + k * 112;

    public static void Build(SceneContext c)
    {
        var m = c.view.masterCavas;
        var views = c.controller.textureView;
        const float pad = TextureViewController.Margin, header = TextureViewController.Header, footer = TextureViewController.Footer;
        var panel = Ui.Node("Texture View", m.transform, r => r.At(new(1, 0), new(1, 0), new(-pad, TexturePanelTop), new(TextureSide + 2 * pad, header + TextureSide + footer)));
        panel.SetActive(false);
        var legend = new List<SceneObject>();

        // Built in the order of drawing, which keeps the kinds of drawing together (flat shapes, the
        // picture, the lines and the buttons, the texts by size): every change between them costs the
        // software renderer one more draw call.
        var keys = new[] { ("inner", SheetPicture.InnerLine), ("clothing", SheetPicture.ClothingLine) };
        for (int k = 0; k < keys.Length; k++)
        {
            float x = KeyAt(k);
            var key = Ui.Node($"Key {keys[k].Item1}", panel.transform, r => r.At(new(0, 0), new(0, 0), new(x, 19), new(16, 4))).AddComponent<Image>();
            key.color = keys[k].Item2;
            key.raycastTarget = false;
            legend.Add(key.gameObject);
        }

        var picture = Ui.Node("Texture", panel.transform, r => r.Stretch(pad, header, pad, footer));
        var backing = panel.AddComponent<PanelBacking>();
        // Opaque, as its bands overlap at the sides.
        backing.color = new Color(Look.Toolbar.r, Look.Toolbar.g, Look.Toolbar.b, 1);
        var image = picture.AddComponent<TextureViewImage>();
        backing.hole = () => image.view.visibleRect;
        image.character = c.view.character;
        image.tools = c.controller.tools;
        image.modelLook = c.controller.modelLook;
        image.highlight = c.root.GetComponentsInChildren<CellHighlight>().Single();

        var close = Ui.TextButton(panel.transform, "×", views.ClickButton, r => r.At(new(1, 0), new(1, 0), new(-pad + 4, 6), new(30, 30)), ButtonStyle.Plain, name: "Button Hide Texture");
        close.tooltip = $"Hide the texture view ({CommandTable.TextureView.keyLabel})";
        close.gameObject.GetComponentInChildren<Text>(includeInactive: true)!.color = Look.DarkPanelText;
        var tall = Ui.IconButton(panel.transform, Icons.FullHeight, CommandTable.TextureFullHeight.tooltip, views.ClickFullHeight,
            r => r.At(new(1, 0), new(1, 0), new(-pad + 4 - 34, 6), new(30, 30)), Look.ToolbarButton, iconInset: 4, name: "Button Full Height");
        (views.fullHeightButton, views.fullHeightOff, views.fullHeightOn) = (tall.GetComponent<Image>()!, Look.ToolbarButton, Look.Accent);
        Ui.Label(panel.transform, "Texture", Look.BodySize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(pad + 2, 6), new(120, 30)), Look.DarkPanelText, name: "Title");
        for (int k = 0; k < keys.Length; k++)
        {
            float x = KeyAt(k);
            legend.Add(Ui.Label(panel.transform, keys[k].Item1, Look.SmallSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(x + 22, 8), new(80, 26)), Look.DarkPanelMutedText, name: $"Key {keys[k].Item1} Label").gameObject);
        }
        views.legend = legend.ToArray();

        // Along the panel's foot, as wide as the picture.
        var line = Ui.Node("Readout", panel.transform, r =>
        {
            (r.anchorMin, r.anchorMax, r.pivot) = (new(0, 1), new(1, 1), new(0, 1));
            (r.anchoredPosition, r.sizeDelta) = (new(pad, -18), new(-2 * pad, 22));
        });
        var swatchPlace = Ui.Node("Swatch Place", line.transform, r => r.At(new(0, 0.5f), new(0, 0.5f), new(0, 0), new(20, 20)));
        var checks = swatchPlace.AddComponent<Checkerboard>();
        checks.shape = ImageShape.Rectangle;
        checks.check = 5;
        var swatch = Ui.Node("Swatch", swatchPlace.transform).AddComponent<Image>();
        swatch.raycastTarget = false;
        checks.front = swatch;
        var readoutLine = line.AddComponent<TextureViewReadout>();
        readoutLine.swatch = swatch;
        readoutLine.highlight = image.highlight;
        readoutLine.label = Ui.Label(line.transform, TextureViewReadout.Hint, Look.SmallSize, TextAnchor.MiddleLeft, r => r.Stretch(30, 0, 0, 0), Look.DarkPanelText);

        // The left edge, which a drag moves to widen or narrow the panel, with a small handle in its middle.
        var edge = Ui.Node("Texture View Edge", panel.transform, r =>
        {
            (r.anchorMin, r.anchorMax, r.pivot) = (new(0, 0), new(0, 1), new(0, 0.5f));
            (r.anchoredPosition, r.sizeDelta) = (new(-TextureViewController.EdgeOutside, 0), new(TextureViewController.EdgeOutside + pad - 2, -36));
        });
        views.edge = edge.AddComponent<Image>();
        views.edge.color = Color.Clear;
        edge.AddComponent<Button>().tooltip = "Drag to widen or narrow the texture view";
        var handle = Ui.Node("Handle", edge.transform, r => r.At(new(0, 0.5f), new(0, 0.5f), new(TextureViewController.EdgeOutside + 3, 0), new(4, 44))).AddComponent<Image>();
        (handle.shape, handle.radius, handle.color, handle.raycastTarget) = (ImageShape.Rounded, 2, Look.DarkPanelMutedText, false);

        views.panel = panel;
        views.image = image;
        views.button = m.gameObject.GetComponentsInChildren<CircleButton>(includeInactive: true).Single(b => b.gameObject.name == "Button Texture");
        ToolbarBuilder.StateRing(views.button, Look.RingSelected);

        // The ad strip along the window's foot (made with the ad network, when that starts): a wide panel ends above it.
        views.keepAbove.Add(() => c.world.Services.Get<AdCards>() is { } a && a.banner.gameObject.activeInHierarchy
            ? a.banner.GetComponent<RectLayout>()!.screenRect : null);

        var shortcuts = c.root.GetComponentsInChildren<ShortcutController>().Single();
        shortcuts.Bind(CommandTable.TextureFullHeight, views.ToggleFullHeight);
        foreach (var (command, pixels) in CommandTable.SheetZooms)
            shortcuts.Bind(command, () => views.ZoomTo(pixels));
    }
}
