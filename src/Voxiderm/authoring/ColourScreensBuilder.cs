using System.Numerics;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Authoring;

/// <summary>
/// The colour screens: the options the colour button opens, the palette grid and the colour picker.
/// Each is a card centred on its dimmed screen, titled at the top left, its buttons along the bottom.
/// </summary>
public static class ColourScreensBuilder
{
    private const float CardPad = 28, ButtonWidth = 140;

    public static void Build(SceneContext c)
    {
        BuildColourOptions(c.view.colorOptionCanvas);
        BuildPalette(c.view.colorGridCanvas);
        BuildPicker(c.view.colorPickerNew);
        Ui.Keys(c.view.colorOptionCanvas.gameObject, Ui.ButtonNamed(c.view.colorOptionCanvas, "Button Cancel"));
        Ui.Keys(c.view.colorGridCanvas.gameObject, Ui.ButtonNamed(c.view.colorGridCanvas, "Button Cancel"));
        var pickerKeys = Ui.Keys(c.view.colorPickerNew.gameObject, Ui.ButtonNamed(c.view.colorPickerNew, "Button Cancel"), Ui.ButtonNamed(c.view.colorPickerNew, "Button OK"));
        // Tab and the arrows skip the numbers' step buttons: Up and Down in a number's field step it.
        pickerKeys.buttons = c.view.colorPickerNew.gameObject.GetComponentsInChildren<Button>(includeInactive: true)
            .Where(b => !b.gameObject.name.StartsWith(StepButtonName, StringComparison.Ordinal)).ToList();
    }

    private const string StepButtonName = "Step ";

    private static void CardTitle(Transform card, string title, float width) =>
        Ui.Label(card, title, Look.TitleSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(CardPad, 22), new(width - 2 * CardPad, 36)), name: "Title");

    private static Action<RectLayout> BottomRight(float fromRight, float width = ButtonWidth) =>
        r => r.At(new(1, 1), new(1, 1), new(-CardPad + 4 - fromRight, -20), new(width, Look.ButtonHeight));

    private static void BuildColourOptions(ColorOptionCanvas options)
    {
        const float w = 468, h = 330, tileW = 194, tileH = 142;
        var card = Ui.Card("Color Options Card", options.transform, w, h);
        CardTitle(card.transform, "Paint colour", w);
        Ui.Label(card.transform, "Take a colour of your palette, or mix your own.", Look.SmallSize, TextAnchor.MiddleLeft,
            r => r.At(new(0, 0), new(0, 0), new(CardPad, 60), new(w - 2 * CardPad, 24)), Look.MutedText);

        var palette = OptionTile(card.transform, "Palette", options.ClickButtonGrid, CardPad, tileW, tileH);
        var preview = Ui.Node("Preview", palette.transform, r => r.At(new(0.5f, 0), new(0.5f, 0), new(0, 16), new(tileW - 32, 74)));
        var dots = preview.AddComponent<GridLayout>();
        dots.columns = 7;
        dots.cellSize = new Vector2(18, 18);
        dots.spacing = new Vector2(5, 9);
        // Three runs of the palette: the dark, middle and light rows of its hues.
        foreach (int row in new[] { 0, 3, 6 })
            for (int col = 0; col < 7; col++)
            {
                HexCode.TryParse(ColorGrid.Codes[row * 7 + col], out var dot);
                var o = Ui.Node("Dot", preview.transform);
                var img = o.AddComponent<Image>();
                img.shape = ImageShape.Circle;
                img.color = dot;
                img.raycastTarget = false;
            }

        var gradient = OptionTile(card.transform, "Colour picker", options.ClickButtonGradient, w - CardPad - tileW, tileW, tileH);
        var rainbow = Ui.Node("Preview", gradient.transform, r => r.At(new(0.5f, 0), new(0.5f, 0), new(0, 16), new(tileW - 32, 74)));
        var picture = rainbow.AddComponent<Image>();
        picture.sprite = PanelArt.Rainbow();
        picture.preserveAspect = false;
        picture.raycastTarget = false;

        Ui.TextButton(card.transform, "Cancel", options.ClickButtonCancel, BottomRight(0));
    }

    /// <summary>A large button with a picture above its label.</summary>
    private static SceneObject OptionTile(Transform card, string label, Action onClick, float x, float w, float h)
    {
        var o = Ui.Node("Button " + label, card, r => r.At(new(0, 0), new(0, 0), new(x, 100), new(w, h)));
        var img = o.AddComponent<Image>();
        img.shape = ImageShape.Rounded;
        img.radius = 10;
        img.color = Look.Secondary;
        o.AddComponent<Button>().AddListener(onClick);
        Ui.Label(o.transform, label, Look.ButtonTextSize, TextAnchor.MiddleCenter, r => r.At(new(0, 1), new(0, 1), new(0, -12), new(w, 30)));
        return o;
    }

    private static void BuildPalette(ColorGridCanvas gridCanvas)
    {
        const float cell = 44, spacing = 10, gridW = 7 * cell + 6 * spacing, gridH = 8 * cell + 7 * spacing;
        const float w = gridW + 2 * CardPad + 8, top = 78, h = top + gridH + 24 + Look.ButtonHeight + 20;
        var card = Ui.Card("Color Grid Card", gridCanvas.transform, w, h);
        CardTitle(card.transform, "Palette", w);

        var gridObject = Ui.Node("Color Grid", card.transform, r => r.At(new(0.5f, 0), new(0.5f, 0), new(0, top), new(gridW, gridH)));
        var layout = gridObject.AddComponent<GridLayout>();
        layout.columns = 7;
        layout.cellSize = new Vector2(cell, cell);
        layout.spacing = new Vector2(spacing, spacing);
        // A palette of more than eight rows scrolls; the focus brings its cell into view.
        var rows = gridObject.AddComponent<ScrollView>();
        rows.spacing = 0;
        rows.barGap = 6;
        var grid = gridObject.AddComponent<ColorGrid>();
        var template = new SceneObject("Color Cell");
        template.AddComponent<RectLayout>();
        grid.colorCellTemplate = Swatch(template, new Color(0, 0, 0, 0.14f));

        Ui.TextButton(card.transform, "More colours", gridCanvas.ClickButtonMoreColor,
            r => r.At(new(0, 1), new(0, 1), new(CardPad - 4, -20), new(170, Look.ButtonHeight)));
        Ui.TextButton(card.transform, "Cancel", gridCanvas.ClickButtonCancel, BottomRight(0));
    }

    /// <summary>Makes <paramref name="o"/> a round swatch with a faint edge, so a colour near its background still shows.</summary>
    internal static ColorCell Swatch(SceneObject o, Color edgeColor)
    {
        var face = o.AddComponent<Image>();
        face.shape = ImageShape.Circle;
        o.AddComponent<Button>();
        var edge = Ui.Node("Edge", o.transform).AddComponent<Image>();
        edge.shape = ImageShape.Ring;
        edge.ringWidth = 1.5f;
        edge.color = edgeColor;
        edge.raycastTarget = false;
        return o.AddComponent<ColorCell>();
    }

    /// <summary>A rounded colour swatch in a thin frame, with checks that show while its colour is see-through.</summary>
    private static Image PickerSwatch(Transform card, string name, Action<RectLayout> place)
    {
        var frameObject = Ui.Node(name + " Frame", card, place);
        var frame = frameObject.AddComponent<Image>();
        frame.shape = ImageShape.Rounded;
        frame.radius = 10;
        frame.color = Look.PanelLine;
        frame.raycastTarget = false;
        var swatch = Ui.Node(name, frameObject.transform, r => r.Stretch(1, 1, 1, 1)).AddComponent<Image>();
        swatch.shape = ImageShape.Rounded;
        swatch.radius = 9;
        swatch.raycastTarget = false;
        var checks = frameObject.AddComponent<Checkerboard>();
        checks.front = swatch;
        checks.shape = ImageShape.Rounded;
        checks.radius = 9;
        checks.inset = 1;
        checks.check = 10;
        return swatch;
    }

    private static void BuildPicker(ColorPickerNewCanvas picker)
    {
        const float square = 280, strip = 32, gap = 16, controlW = square + gap + strip;
        const float columnX = CardPad + controlW + 32, columnW = 220, w = columnX + columnW + CardPad, top = 78;
        const float rowY = top + square + 20, rowH = 32;
        const float numbersY = rowY + rowH + 16, numberH = 36, numbersGap = 10;
        const float h = numbersY + 2 * numberH + numbersGap + 24 + Look.ButtonHeight + 20;
        var card = Ui.Card("Color Picker Card", picker.transform, w, h);
        CardTitle(card.transform, "Colour picker", w);

        var control = Ui.Node("Color Picker Control", card.transform, r => r.At(new(0, 0), new(0, 0), new(CardPad, top), new(controlW, square)))
            .AddComponent<ColorPickerControl>();
        control.stripWidth = strip;
        control.gap = gap;

        Action<RectLayout> Column(float y, float height) => r => r.At(new(0, 0), new(0, 0), new(columnX, y), new(columnW, height));
        // The new colour beside the paint colour it would replace; a click on the latter brings it back.
        const float half = (columnW - 10) / 2;
        Action<RectLayout> Half(int k, float y, float height) => r => r.At(new(0, 0), new(0, 0), new(columnX + k * (half + 10), y), new(half, height));
        Ui.Label(card.transform, "New", Look.SmallSize, TextAnchor.MiddleLeft, Half(0, top - 2, 22), Look.MutedText);
        Ui.Label(card.transform, "Current", Look.SmallSize, TextAnchor.MiddleLeft, Half(1, top - 2, 22), Look.MutedText);
        var swatch = PickerSwatch(card.transform, "Swatch", Half(0, top + 24, 96));
        var paint = PickerSwatch(card.transform, "Paint Colour", Half(1, top + 24, 96));
        paint.raycastTarget = true;
        var back = paint.gameObject.AddComponent<Button>();
        back.tooltip = "Back to the colour you paint with";
        back.AddListener(picker.ClickPaintColour);

        Ui.Label(card.transform, "Hex code", Look.SmallSize, TextAnchor.MiddleLeft, Column(top + 140, 22), Look.MutedText);
        var field = Ui.Node("Hex Field", card.transform, Column(top + 164, 44)).AddComponent<InputField>();
        field.fontSize = Look.BodySize;
        field.characterLimit = 9;
        field.accepts = ch => ch == '#' || char.IsAsciiHexDigit(ch);
        field.focusColor = Look.Accent;
        var note = Ui.Label(card.transform, "", Look.SmallSize, TextAnchor.UpperLeft, Column(top + 216, 44), Look.Danger, name: "Hex Note");

        // Below the square: the opacity on the clothing layer, or why there is none on the inner one.
        var row = Ui.Node("Opacity", card.transform, r => r.At(new(0, 0), new(0, 0), new(CardPad, rowY), new(w - 2 * CardPad, rowH)));
        Ui.Label(row.transform, "Opacity", Look.SmallSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(0, 0), new(90, rowH)), Look.MutedText);
        const float fieldW = 84, trackX = 96, trackW = controlW - trackX;
        var slider = Ui.Node("Opacity Slider", row.transform, r => r.At(new(0, 0), new(0, 0), new(trackX, 6), new(trackW, rowH - 12)))
            .AddComponent<OpacitySlider>();
        slider.picker = control;
        var percent = Ui.Node("Opacity Field", row.transform, r => r.At(new(0, 0), new(0, 0), new(columnX - CardPad, 0), new(fieldW, rowH + 4)))
            .AddComponent<InputField>();
        percent.fontSize = Look.BodySize;
        percent.focusColor = Look.Accent;
        slider.field = percent;
        var innerNote = Ui.Label(card.transform, "The inner layer is painted opaque: choose the clothing layer (P) for a see-through colour.",
            Look.SmallSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(CardPad, rowY), new(w - 2 * CardPad, rowH)), Look.MutedText, name: "Opacity Note");
        picker.opacityRow = row;
        picker.opacityNote = innerNote.gameObject;
        picker.opacitySlider = slider;

        // Below them, the colour's numbers: hue, saturation and value in a row, red, green and blue in the next.
        var numbers = new List<ColourNumberField>();
        var channels = new (ColourChannel channel, string label, string what)[]
        {
            (ColourChannel.Hue, "H°", "Hue, 0 to 360 degrees"), (ColourChannel.Saturation, "S%", "Saturation, 0 to 100%"), (ColourChannel.Value, "V%", "Value, 0 to 100%"),
            (ColourChannel.Red, "R", "Red, 0 to 255"), (ColourChannel.Green, "G", "Green, 0 to 255"), (ColourChannel.Blue, "B", "Blue, 0 to 255"),
        };
        const float labelW = 30, stepW = 30, numberW = 64, groupW = labelW + 4 + stepW + 2 + numberW + 2 + stepW, groupGap = 24;
        for (int k = 0; k < channels.Length; k++)
        {
            var (channel, label, what) = channels[k];
            float x = CardPad + k % 3 * (groupW + groupGap), y = numbersY + k / 3 * (numberH + numbersGap);
            Ui.Label(card.transform, label, Look.SmallSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(x, y), new(labelW, numberH)), Look.MutedText, name: label + " Label");
            var numberField = Ui.Node(what.Split(',')[0] + " Field", card.transform, r => r.At(new(0, 0), new(0, 0), new(x + labelW + 4 + stepW + 2, y), new(numberW, numberH)))
                .AddComponent<InputField>();
            numberField.fontSize = Look.BodySize;
            numberField.focusColor = Look.Accent;
            var number = numberField.gameObject.AddComponent<ColourNumberField>();
            (number.picker, number.field, number.channel) = (control, numberField, channel);
            ReachedByKeys(numberField).tooltip = $"{what}: type it, or step it with Up and Down";
            numbers.Add(number);
            Ui.TextButton(card.transform, "−", () => number.Step(-1), r => r.At(new(0, 0), new(0, 0), new(x + labelW + 4, y + 2), new(stepW, numberH - 4)), name: StepButtonName + "Down " + label)
                .tooltip = $"Less {what.Split(',')[0].ToLowerInvariant()}";
            Ui.TextButton(card.transform, "+", () => number.Step(1), r => r.At(new(0, 0), new(0, 0), new(x + labelW + 4 + stepW + 2 + numberW + 2, y + 2), new(stepW, numberH - 4)), name: StepButtonName + "Up " + label)
                .tooltip = $"More {what.Split(',')[0].ToLowerInvariant()}";
        }
        control.numberFields = numbers.ToArray();

        ReachedByKeys(field);
        ReachedByKeys(percent);
        control.hexField = field;
        control.hexNote = note;
        control.onColorChanged += picker.SetColor;
        // One Enter in the hex field applies its code, as OK does.
        control.onCodeEntered += picker.ClickButtonOk;
        picker.colorPicker = control;
        picker.colorImage = swatch;
        picker.paintImage = paint;
        picker.colorInput = field;

        Ui.TextButton(card.transform, "OK", picker.ClickButtonOk, BottomRight(0), ButtonStyle.Primary);
        Ui.TextButton(card.transform, "Cancel", picker.ClickButtonCancel, BottomRight(ButtonWidth + 12));
    }

    /// <summary>
    /// A text field the dialog's Tab and arrows stop at, with the focus ring, as at its buttons; Enter
    /// or Space there puts the caret in it with its text all selected. Its own Enter and Escape then
    /// leave it, and the keys move on from it again.
    /// </summary>
    private static Button ReachedByKeys(InputField field)
    {
        var stop = field.gameObject.AddComponent<Button>();
        // The field keeps its own look: a stop, not a button that lights up.
        stop.hoverTint = stop.pressedTint = stop.normalTint;
        stop.AddListener(() => field.world.UI.Focus(field));
        return stop;
    }
}
