using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Authoring;

/// <summary>
/// The palette panel, styled like the tool bars, beside the tool column right of the labels by the
/// tools' buttons and above the games corner and the notice over it: a title with a button that
/// hides it, the tabs "Mine" and "This skin", the swatches, a line that reads out the swatch pointed
/// at, and the buttons Add (+), Remove (−), Load and Save.
/// </summary>
public static class PaletteBuilder
{
    public const float PanelLeft = ToolbarBuilder.RightOfSideLabels + 10, PanelWidth = 248, PanelHeight = 520;
    private const float Pad = 12, TabsY = 44, GridY = 82, ButtonHeight = 32;

    public static void Build(SceneContext c)
    {
        var m = c.view.masterCavas;
        var panelObject = Ui.Node("Palette", m.transform, r => r.At(new(0, 0), new(0, 0), new(PanelLeft, ToolbarBuilder.BelowCommandBar), new(PanelWidth, PanelHeight)));
        ToolbarBuilder.Backing(panelObject);
        panelObject.SetActive(false);
        var panel = new SceneObject("Palette Panel", c.controller.transform).AddComponent<PalettePanel>();
        panel.panel = panelObject;
        var t = panelObject.transform;

        Ui.Label(t, "Palette", Look.BodySize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(Pad + 2, 8), new(140, 30)), Look.DarkPanelText, name: "Title");
        var close = Ui.TextButton(t, "×", panel.ClickButton, r => r.At(new(1, 0), new(1, 0), new(-Pad + 4, 8), new(30, 30)), ButtonStyle.Plain, name: "Button Hide Palette");
        close.tooltip = $"Hide the palette ({CommandTable.Palette.keyLabel})";
        close.gameObject.GetComponentInChildren<Text>(includeInactive: true)!.color = Look.DarkPanelText;

        float half = (PanelWidth - 2 * Pad - 8) / 2;
        panel.mineTab = Small(t, "Mine", "Your palette, kept for the next start", panel.ClickMine, Pad, TabsY, half, 28);
        panel.skinTab = Small(t, "This skin", "Every colour the skin uses, most used first", panel.ClickSkin, Pad + half + 8, TabsY, half, 28);

        const float readoutH = 22, buttonsY = PanelHeight - Pad - ButtonHeight, readoutY = buttonsY - 8 - readoutH;
        panel.swatches = Ui.Node("Swatches", t, r => r.At(new(0, 0), new(0, 0), new(Pad, GridY), new(PanelWidth - 2 * Pad, readoutY - 8 - GridY)))
            .AddComponent<PaletteSwatches>();
        panel.readout = Ui.Label(t, "", Look.SmallSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(Pad + 2, readoutY), new(PanelWidth - 2 * Pad - 4, readoutH)), Look.DarkPanelMutedText, name: "Readout");

        // "+" and "−" for the swatches, as palette editors have them; the files' buttons share the rest of the row.
        const float sign = 40, gap = 6;
        float file = (PanelWidth - 2 * Pad - 2 * sign - 3 * gap) / 2;
        panel.addButton = Small(t, "+", "Add the paint colour to your palette", panel.ClickAdd, Pad, buttonsY, sign, ButtonHeight, "Add");
        panel.removeButton = Small(t, "−", "Remove the ringed colour from your palette", panel.ClickRemove, Pad + sign + gap, buttonsY, sign, ButtonHeight, "Remove");
        panel.loadButton = Small(t, "Load…", "Load a palette file, .gpl, .hex or .txt, as your palette", panel.ClickLoad, Pad + 2 * (sign + gap), buttonsY, file, ButtonHeight);
        panel.saveButton = Small(t, "Save…", "Save the colours shown as a palette file: .gpl, .hex or .txt", panel.ClickSave, Pad + 2 * (sign + gap) + file + gap, buttonsY, file, ButtonHeight);

        panel.button = m.gameObject.GetComponentsInChildren<CircleButton>(includeInactive: true).Single(b => b.gameObject.name == "Button Palette");
        ToolbarBuilder.StateRing(panel.button, Look.RingSelected);
        c.palette = panel;
    }

    /// <summary>A small button of the dark panel: the toolbar's button colour, light text of the small size.</summary>
    private static Button Small(Transform parent, string label, string tooltip, Action onClick, float x, float y, float w, float h, string? name = null)
    {
        var b = Ui.TextButton(parent, label, onClick, r => r.At(new(0, 0), new(0, 0), new(x, y), new(w, h)), name: $"Button Palette {name ?? label.TrimEnd('…')}");
        b.tooltip = tooltip;
        b.GetComponent<Image>()!.color = Look.ToolbarButton;
        var text = b.gameObject.GetComponentInChildren<Text>(includeInactive: true)!;
        (text.color, text.fontSize) = (Look.DarkPanelText, name != null ? Look.BodySize + 3 : Look.SmallSize);
        text.GetComponent<RectLayout>()!.Stretch(2, 2, 2, 2);
        return b;
    }
}
