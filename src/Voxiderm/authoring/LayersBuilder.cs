using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tools;

namespace Voxiderm.Authoring;

/// <summary>
/// The layers panel, styled like the tool bars, on the right below the command bar, left of the texture
/// view when that is shown (the panel follows its width): a title with a button that hides it, the
/// rows of the work layers over the skin's own row, the chosen layer's name, opacity, blend and cover,
/// and the buttons of the operations.
/// </summary>
public static class LayersBuilder
{
    public const float PanelWidth = 272, RowHeight = 34, RowGap = 2;
    private const float Pad = 12, RowsY = 44, ButtonHeight = 30, Gap = 6;

    public static void Build(SceneContext c)
    {
        var m = c.view.masterCavas;
        float skinRowY = RowsY + LayersPanel.RowCount * (RowHeight + RowGap);
        float nameY = skinRowY + RowHeight + 10, opacityY = nameY + ButtonHeight + Gap, blendY = opacityY + ButtonHeight + Gap;
        float buttonsY = blendY + ButtonHeight + Gap + 4, secondY = buttonsY + ButtonHeight + Gap, height = secondY + ButtonHeight + Pad;
        var panelObject = Ui.Node("Layers", m.transform, r => r.At(new(1, 0), new(1, 0), new(-TextureViewController.Margin, ToolbarBuilder.BelowCommandBar), new(PanelWidth, height)));
        ToolbarBuilder.Backing(panelObject);
        panelObject.SetActive(false);
        var panel = new SceneObject("Layers Panel", c.controller.transform).AddComponent<LayersPanel>();
        panel.panel = panelObject;
        panel.panelLayout = panelObject.GetComponent<RectLayout>()!;
        (panel.rowColour, panel.chosenRowColour) = (Look.ToolbarButton, Color.FromBytes(0x2E, 0x5C, 0x86));
        var t = panelObject.transform;

        Ui.Label(t, "Layers", Look.BodySize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(Pad + 2, 8), new(140, 30)), Look.DarkPanelText, name: "Title");
        var close = Ui.TextButton(t, "×", panel.ClickButton, r => r.At(new(1, 0), new(1, 0), new(-Pad + 4, 8), new(30, 30)), ButtonStyle.Plain, name: "Button Hide Layers");
        close.tooltip = $"Hide the layers ({CommandTable.Layers.keyLabel})";
        close.gameObject.GetComponentInChildren<Text>(includeInactive: true)!.color = Look.DarkPanelText;

        panel.rows = new LayersPanel.Row[LayersPanel.RowCount];
        for (int k = 0; k < LayersPanel.RowCount; k++)
        {
            int row = k;
            panel.rows[k] = Row(t, $"Layer Row {k + 1}", RowsY + k * (RowHeight + RowGap), () => panel.ClickRow(row), () => panel.ClickEye(row), () => panel.ClickLock(row));
        }
        panel.skinRow = Row(t, "Layer Row Skin", skinRowY, panel.ClickSkinRow, null, null);
        panel.skinRow.name.text = "Skin (inner and clothing)";
        panel.skinRow.body.tooltip = "Paint on the skin's own layers";

        var field = Ui.Node("Layer Name", t, r => r.At(new(0, 0), new(0, 0), new(Pad, nameY), new(PanelWidth - 2 * Pad, ButtonHeight))).AddComponent<InputField>();
        (field.fontSize, field.placeholder, field.characterLimit, field.selectAllOnFocus) = (Look.SmallSize, "Layer name", LayerProperties.MaxNameLength, true);
        panel.nameField = field;

        const float sign = 36;
        panel.lessOpaqueButton = Small(t, "−", "Less opaque, by a tenth", panel.ClickLessOpaque, Pad, opacityY, sign, "Less Opaque");
        // A slider: its track, the part filled up to the opacity, and the read-out over them.
        float trackW = PanelWidth - 2 * Pad - 2 * sign - 2 * Gap;
        var track = Ui.Node("Opacity Track", t, r => r.At(new(0, 0), new(0, 0), new(Pad + sign + Gap, opacityY), new(trackW, ButtonHeight)));
        var trackImage = track.AddComponent<Image>();
        (trackImage.color, trackImage.shape, trackImage.radius) = (Look.ToolbarButton, ImageShape.Rounded, 8);
        var fill = Ui.Node("Opacity Fill", track.transform, r => r.At(new(0, 0), new(0, 0), new(0, 0), new(trackW, ButtonHeight)));
        var fillImage = fill.AddComponent<Image>();
        (fillImage.color, fillImage.shape, fillImage.radius, fillImage.raycastTarget) = (panel.chosenRowColour, ImageShape.Rounded, 8, false);
        (panel.opacityTrack, panel.opacityFill) = (track.GetComponent<RectLayout>()!, fill.GetComponent<RectLayout>()!);
        panel.opacityText = Ui.Label(track.transform, "Opacity", Look.SmallSize, TextAnchor.MiddleCenter, r => r.Stretch(), Look.DarkPanelText, name: "Opacity");
        panel.moreOpaqueButton = Small(t, "+", "More opaque, by a tenth", panel.ClickMoreOpaque, PanelWidth - Pad - sign, opacityY, sign, "More Opaque");

        float half = (PanelWidth - 2 * Pad - Gap) / 2, third = (PanelWidth - 2 * Pad - 2 * Gap) / 3;
        panel.blendButton = Small(t, "Blend", "Blend: normal; multiply, for shading; screen, for light", panel.ClickBlend, Pad, blendY, half, "Blend");
        panel.coverButton = Small(t, "Covers", "The part it covers: both, the inner part, the clothing", panel.ClickCover, Pad + half + Gap, blendY, half, "Cover");
        panel.addButton = Small(t, "New layer", "A new empty layer above the chosen one", panel.ClickAdd, Pad, buttonsY, third, "New");
        panel.duplicateButton = Small(t, "Duplicate", "A copy of the chosen layer", panel.ClickDuplicate, Pad + third + Gap, buttonsY, third, "Duplicate");
        panel.deleteButton = Small(t, "Delete", "Delete the chosen layer", panel.ClickDelete, Pad + 2 * (third + Gap), buttonsY, third, "Delete");
        panel.upButton = Small(t, "Up", "Move the chosen layer up", panel.ClickUp, Pad, secondY, third, "Up");
        panel.downButton = Small(t, "Down", "Move the chosen layer down", panel.ClickDown, Pad + third + Gap, secondY, third, "Down");
        panel.mergeButton = Small(t, "Merge", "Merge the chosen layer into the one below", panel.ClickMergeDown, Pad + 2 * (third + Gap), secondY, third, "Merge");

        panel.button = m.gameObject.GetComponentsInChildren<CircleButton>(includeInactive: true).Single(b => b.gameObject.name == "Button Layers");
        ToolbarBuilder.StateRing(panel.button, Look.RingSelected);
        c.layers = panel;
    }

    private static LayersPanel.Row Row(Transform parent, string name, float y, Action click, Action? eye, Action? padlock)
    {
        var body = Ui.TextButton(parent, "", click, r => r.At(new(0, 0), new(0, 0), new(Pad, y), new(PanelWidth - 2 * Pad, RowHeight)), name: $"Button {name}");
        body.GetComponent<Image>()!.color = Look.ToolbarButton;
        body.tooltip = "Paint on this layer; drag it onto another row to move it there";
        var checker = Ui.Node("Preview Backing", body.transform, r => r.At(new(0, 0.5f), new(0, 0.5f), new(4, 0), new(RowHeight - 6, RowHeight - 6)));
        var back = checker.AddComponent<Image>();
        (back.color, back.raycastTarget) = (Color.FromBytes(0x55, 0x5A, 0x64), false);
        var preview = Ui.Node("Preview", checker.transform, r => r.Stretch()).AddComponent<RawImage>();
        preview.raycastTarget = false;
        const float eyeW = 50, lockW = 64;
        float right = (eye != null ? eyeW + lockW + 8 : 4);
        var label = Ui.Label(body.transform, "", Look.SmallSize, TextAnchor.MiddleLeft, r => r.Stretch(RowHeight + 4, 2, right, 2), Look.DarkPanelText, name: "Name");
        label.raycastTarget = false;
        var row = new LayersPanel.Row { body = body, preview = preview, name = label };
        // The row's button holds the first label it finds: the name is another.
        body.gameObject.GetComponentInChildren<Text>(includeInactive: true)!.gameObject.SetActive(false);
        if (eye != null && padlock != null)
        {
            row.eye = RowButton(body.transform, "Hide", eye, -(lockW + 6), eyeW, "Button Eye");
            row.padlock = RowButton(body.transform, "Lock", padlock, -2, lockW, "Button Lock");
        }
        return row;
    }

    private static Button RowButton(Transform parent, string label, Action onClick, float x, float w, string name)
    {
        var b = Ui.TextButton(parent, label, onClick, r => r.At(new(1, 0.5f), new(1, 0.5f), new(x, 0), new(w, RowHeight - 8)), name: name);
        b.GetComponent<Image>()!.color = Look.Ring;
        var text = b.gameObject.GetComponentInChildren<Text>(includeInactive: true)!;
        (text.color, text.fontSize) = (Look.DarkPanelText, Look.SmallSize);
        text.GetComponent<RectLayout>()!.Stretch(2, 1, 2, 1);
        return b;
    }

    /// <summary>A small button of the dark panel: the toolbar's button colour, light text of the small size.</summary>
    private static Button Small(Transform parent, string label, string tooltip, Action onClick, float x, float y, float w, string name)
    {
        var b = Ui.TextButton(parent, label, onClick, r => r.At(new(0, 0), new(0, 0), new(x, y), new(w, ButtonHeight)), name: $"Button Layers {name}");
        b.tooltip = tooltip;
        b.GetComponent<Image>()!.color = Look.ToolbarButton;
        var text = b.gameObject.GetComponentInChildren<Text>(includeInactive: true)!;
        (text.color, text.fontSize) = (Look.DarkPanelText, label.Length == 1 ? Look.BodySize + 3 : Look.SmallSize);
        text.GetComponent<RectLayout>()!.Stretch(2, 2, 2, 2);
        return b;
    }
}
