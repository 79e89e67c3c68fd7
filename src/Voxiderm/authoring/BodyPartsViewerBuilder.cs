using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Authoring;

/// <summary>
/// The body-part viewer: six toggles laid out as the character stands, facing the user, and beside
/// them the copies of a limb onto its twin.
/// </summary>
public static class BodyPartsViewerBuilder
{
    public static void Build(SceneContext c)
    {
        var viewer = c.view.bodyPartsViewer;
        const float w = 760;
        var card = Ui.Card("Body Parts Card", viewer.transform, w, 560);
        Ui.Label(card.transform, "Body parts", Look.TitleSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(28, 22), new(364, 36)));
        Ui.Label(card.transform, "Green parts are shown, red parts are hidden. Click a part to switch it.", Look.SmallSize, TextAnchor.UpperLeft,
            r => r.At(new(0, 0), new(0, 0), new(28, 62), new(364, 40)), Look.MutedText);

        // The figure faces the user: its right arm and leg are on the user's left.
        const float cx = 210, top = 112;
        Image Part(string label, float x, float y, float w, float h, Action toggle)
        {
            var o = Ui.Node("Toggle " + label, card.transform, r => r.At(new(0, 0), new(0.5f, 0), new(x, y), new(w, h)));
            var img = o.AddComponent<Image>();
            img.shape = ImageShape.Rounded;
            img.radius = 6;
            var b = o.AddComponent<Button>();
            b.tooltip = "Show or hide the " + label.ToLowerInvariant();
            b.AddListener(toggle);
            Ui.Label(o.transform, label, Look.SmallSize, TextAnchor.MiddleCenter, r => r.Stretch(2, 2, 2, 2), Look.Text);
            return img;
        }
        viewer.head = Part("Head", cx, top, 96, 96, viewer.ToggleHead);
        viewer.body = Part("Body", cx, top + 104, 96, 144, viewer.ToggleBody);
        viewer.rightArm = Part("Right arm", cx - 48 - 8 - 28, top + 104, 56, 144, viewer.ToggleRightArm);
        viewer.leftArm = Part("Left arm", cx + 48 + 8 + 28, top + 104, 56, 144, viewer.ToggleLeftArm);
        viewer.rightLeg = Part("Right leg", cx - 25, top + 256, 46, 120, viewer.ToggleRightLeg);
        viewer.leftLeg = Part("Left leg", cx + 25, top + 256, 46, 120, viewer.ToggleLeftLeg);

        // Copies, in a column right of the figure: each limb onto its twin, as it is or mirrored.
        const float columnX = 420, columnW = w - columnX - 28;
        Ui.Label(card.transform, "Copy a limb to the other side", Look.BodySize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(columnX, 62), new(columnW, 28)));
        Ui.Label(card.transform, "Both layers, in one step that Ctrl+Z undoes. Mirrored, the copy is the limb's reflection.",
            Look.SmallSize, TextAnchor.UpperLeft, r => r.At(new(0, 0), new(0, 0), new(columnX, 92), new(columnW, 40)), Look.MutedText);
        var copies = new (string label, string limb)[]
        {
            ("Right arm → left arm", "rightArm"), ("Left arm → right arm", "leftArm"),
            ("Right leg → left leg", "rightLeg"), ("Left leg → right leg", "leftLeg"),
        };
        for (int k = 0; k < copies.Length; k++)
        {
            var (label, limb) = copies[k];
            float y = 144 + k * 56;
            Ui.TextButton(card.transform, label, () => viewer.CopyLimb(limb), r => r.At(new(0, 0), new(0, 0), new(columnX, y), new(columnW, Look.ButtonHeight)), name: "Button Copy " + limb);
        }
        var mirrored = Ui.TextButton(card.transform, BodyPartsViewer.AsItIs, viewer.ToggleMirroredCopy,
            r => r.At(new(0, 0), new(0, 0), new(columnX, 144 + 4 * 56 + 12), new(columnW, Look.ButtonHeight)), ButtonStyle.Plain, name: "Button Copy Mirrored");
        mirrored.tooltip = "Switch between a copy as it is and a mirrored one";
        viewer.mirroredLabel = mirrored.gameObject.GetComponentInChildren<Text>(includeInactive: true); // the viewer is built hidden

        var ok = Ui.TextButton(card.transform, "OK", viewer.ClickButtonOk, r => r.At(new(1, 1), new(1, 1), new(-24, -20), new(140, Look.ButtonHeight)), ButtonStyle.Primary);
        Ui.Keys(viewer.gameObject, ok, ok);
    }
}
