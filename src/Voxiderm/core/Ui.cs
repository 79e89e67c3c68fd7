using System.Numerics;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Core;

/// <summary>The app's look: colours and sizes shared by every screen.</summary>
public static class Look
{
    public static readonly Color Accent = Color.FromBytes(0x3B, 0x99, 0xD8);
    public static readonly Color AccentText = Color.White;
    public static readonly Color Panel = Color.FromBytes(0xFA, 0xFB, 0xFC);
    public static readonly Color PanelLine = Color.FromBytes(0xDD, 0xE1, 0xE6);
    public static readonly Color Text = Color.FromBytes(0x1F, 0x23, 0x29);
    public static readonly Color MutedText = Color.FromBytes(0x6B, 0x72, 0x80);
    public static readonly Color Secondary = Color.FromBytes(0xE8, 0xEB, 0xEF);
    public static readonly Color Danger = Color.FromBytes(0xD9, 0x4A, 0x3D);
    public static readonly Color Dim = new(0, 0, 0, 0.45f);
    public static readonly Color Toolbar = new(0.137f, 0.149f, 0.176f, 0.96f);
    public static readonly Color ToolbarButton = Color.FromBytes(0x33, 0x37, 0x40);
    public static readonly Color Ring = Color.FromBytes(0x4A, 0x4F, 0x5A);
    /// <summary>Text on the dark panels (the menu, the texture view, the promoted video).</summary>
    public static readonly Color DarkPanelText = Color.FromBytes(0xEC, 0xEF, 0xF4), DarkPanelMutedText = Color.FromBytes(0xA4, 0xAB, 0xB6);
    public static readonly Color RingSelected = Color.FromBytes(0xF5, 0xB9, 0x42);

    public const float TitleSize = 26, BodySize = 19, ButtonTextSize = 19, SmallSize = 15;
    public const float ButtonHeight = 48, CornerRadius = 12, Gap = 16;

    /// <summary>
    /// The smallest window: the canvas of 1280 by 800 units is drawn at three quarters, where the
    /// smallest text (<see cref="SmallSize"/>) is still over 11 pixels high. Every window shows at
    /// least those units, so the layout is laid out against each other at that size.
    /// </summary>
    public const int MinWindowWidth = 960, MinWindowHeight = 600;

    /// <summary>The margin of the bars from the window's edges, and the size of the command bar's buttons.</summary>
    public const float BarMargin = 14, CommandButtonSize = 52;

    /// <summary>Where the room below the command bar begins, in canvas units from the top (the buttons and room for their labels): the tool bar, the texture view and the dialogs' cards start there.</summary>
    public const float BelowCommandBar = BarMargin + CommandButtonSize + 20 + 10;
}

public enum ButtonStyle { Primary, Secondary, Danger, Plain }

/// <summary>Builds user-interface objects for scenes authored in code.</summary>
public static class Ui
{
    /// <summary>A bare object with a rectangle, placed by <paramref name="place"/>.</summary>
    public static SceneObject Node(string name, Transform parent, Action<RectLayout>? place = null)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<RectLayout>();
        if (place != null) place(r);
        else r.Stretch();
        return o;
    }

    /// <summary>A full-window screen. With <paramref name="dim"/> its backdrop darkens the view and takes every click.</summary>
    public static SceneObject Screen(string name, Transform parent, bool dim = true)
    {
        var o = Node(name, parent);
        if (dim)
        {
            var img = o.AddComponent<Image>();
            img.color = Look.Dim;
        }
        return o;
    }

    /// <summary>A rounded card centred in the room below the command bar, which it leaves in view.</summary>
    public static SceneObject Card(string name, Transform parent, float width, float height, float dy = 0)
    {
        var o = Node(name, parent, r => r.Centered(width, height, 0, dy + Look.BelowCommandBar / 2));
        var img = o.AddComponent<Image>();
        img.shape = ImageShape.Rounded;
        img.radius = Look.CornerRadius;
        img.color = Look.Panel;
        return o;
    }

    public static Text Label(Transform parent, string text, float size, TextAnchor align, Action<RectLayout> place, Color? color = null, string name = "Label")
    {
        var o = Node(name, parent, place);
        var t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = align;
        t.color = color ?? Look.Text;
        return t;
    }

    /// <summary>A rounded button with a label.</summary>
    public static Button TextButton(Transform parent, string label, Action onClick, Action<RectLayout> place, ButtonStyle style = ButtonStyle.Secondary, string? name = null)
    {
        var o = Node(name ?? $"Button {label}", parent, place);
        var img = o.AddComponent<Image>();
        img.shape = ImageShape.Rounded;
        img.radius = 10;
        img.color = style switch
        {
            ButtonStyle.Primary => Look.Accent,
            ButtonStyle.Danger => Look.Danger,
            ButtonStyle.Plain => new Color(1, 1, 1, 0),
            _ => Look.Secondary,
        };
        var b = o.AddComponent<Button>();
        b.AddListener(onClick);
        var textColor = style is ButtonStyle.Primary or ButtonStyle.Danger ? Look.AccentText : style == ButtonStyle.Plain ? Look.Accent : Look.Text;
        Label(o.transform, label, Look.ButtonTextSize, TextAnchor.MiddleCenter, r => r.Stretch(6, 2, 6, 2), textColor);
        return b;
    }

    /// <summary>A square button showing a picture.</summary>
    public static Button IconButton(Transform parent, Texture2D icon, string tooltip, Action onClick, Action<RectLayout> place, Color background, float iconInset = 10, string? name = null)
    {
        var o = Node(name ?? $"Button {tooltip}", parent, place);
        var img = o.AddComponent<Image>();
        img.shape = ImageShape.Rounded;
        img.radius = 10;
        img.color = background;
        var b = o.AddComponent<Button>();
        b.tooltip = tooltip;
        b.AddListener(onClick);
        var iconObject = Node("Icon", o.transform, r => r.Stretch(iconInset, iconInset, iconInset, iconInset));
        var i = iconObject.AddComponent<Image>();
        i.sprite = icon;
        i.raycastTarget = false;
        return b;
    }

    /// <summary>
    /// Gives a panel its keys: Tab, Shift+Tab and the arrows move the focus over its buttons, Enter or
    /// Space presses the focused one, Enter with none focused <paramref name="primary"/>, Escape
    /// <paramref name="cancel"/>. A modal panel rests the editor's shortcuts while it has the keys.
    /// </summary>
    public static FocusScope Keys(SceneObject panel, Button? cancel, Button? primary = null, bool modal = true)
    {
        var scope = panel.AddComponent<FocusScope>();
        scope.cancel = cancel;
        scope.primary = primary;
        scope.modal = modal;
        scope.ringColor = Look.Accent;
        return scope;
    }

    /// <summary>The button called <paramref name="name"/> on a panel, shown or not.</summary>
    public static Button? ButtonNamed(Component panel, string name) =>
        panel.gameObject.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault(b => b.gameObject.name == name);
}
