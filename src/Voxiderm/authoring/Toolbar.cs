using System.Numerics;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Authoring;

/// <summary>The toolbar along the left edge of the window.</summary>
public sealed partial class EditorScene
{
    public const float ToolbarWidth = 88, ToolButtonSize = 60;

    static partial void BuildToolbar(SceneContext c)
    {
        var master = c.view.masterCavas;
        var bar = Ui.Node("Tool Bar", master.transform, r => r.At(new(0, 0), new(0, 0), new(12, 12), new(ToolbarWidth, 0)));
        // The bar runs from the top margin to the bottom margin.
        var barLayout = bar.GetComponent<RectLayout>()!;
        barLayout.anchorMin = new Vector2(0, 0);
        barLayout.anchorMax = new Vector2(0, 1);
        barLayout.sizeDelta = new Vector2(ToolbarWidth, -24);
        var barImage = bar.AddComponent<Image>();
        barImage.shape = ImageShape.Rounded;
        barImage.radius = 16;
        barImage.color = Look.Toolbar;

        master.buttonColor = CircleButtonAt(bar.transform, "Button Color", "Paint colour", 0, master.ClickButtonColor);
        master.buttonColor.gameObject.GetComponent<Image>()!.color = Look.Accent;
    }

    /// <summary>A round button in slot <paramref name="slot"/> of the bar: its face, and a ring around it.</summary>
    public static CircleButton CircleButtonAt(Transform bar, string name, string tooltip, int slot, Action onClick)
    {
        float y = 14 + slot * (ToolButtonSize + 12);
        var holder = Ui.Node(name + " Holder", bar, r => r.At(new(0.5f, 0), new(0.5f, 0), new(0, y), new(ToolButtonSize, ToolButtonSize)));
        var ring = Ui.Node("Selector Ring", holder.transform);
        var ringImage = ring.AddComponent<Image>();
        ringImage.shape = ImageShape.Ring;
        ringImage.ringWidth = 4;
        ringImage.color = Look.Ring;
        ringImage.raycastTarget = false;

        var face = Ui.Node(name, holder.transform, r => r.Stretch(7, 7, 7, 7));
        var faceImage = face.AddComponent<Image>();
        faceImage.shape = ImageShape.Circle;
        faceImage.color = Look.ToolbarButton;
        var button = face.AddComponent<Button>();
        button.tooltip = tooltip;
        button.AddListener(onClick);
        var cb = face.AddComponent<CircleButton>();
        cb.selectorRing = ringImage;
        cb.selectColor = Look.RingSelected;
        cb.defultColorColor = Look.Ring;
        return cb;
    }
}
