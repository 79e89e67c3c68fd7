using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Main.View
{
    /// <summary>
    /// Six toggles that show or hide the inner body parts, green while shown, red while hidden; and
    /// the copies of an arm or a leg onto its twin, as it is or mirrored.
    /// </summary>
    public sealed class BodyPartsViewer : SceneElement
    {
        public Image head = null!, body = null!, leftArm = null!, rightArm = null!, leftLeg = null!, rightLeg = null!;

        /// <summary>Whether the copies are mirrored.</summary>
        public bool mirroredCopy { get; private set; }
        /// <summary>The label of the switch between a copy as it is and a mirrored one, which says which; optional.</summary>
        public Text? mirroredLabel;

        /// <summary>A body part was shown or hidden.</summary>
        public event Action? PartsToggled;

        public const string AsItIs = "Copy: as it is", Mirrored = "Copy: mirrored";

        public void Refresh()
        {
            var c = scene.view.character;
            head.color = GetColor(c.head);
            body.color = GetColor(c.body);
            leftArm.color = GetColor(c.leftArm);
            rightArm.color = GetColor(c.rightArm);
            leftLeg.color = GetColor(c.leftLeg);
            rightLeg.color = GetColor(c.rightLeg);
        }

        public static Color GetColor(Transform part) => part.gameObject.activeSelf ? new Color(0, 1, 0, 1) : new Color(1, 0, 0, 1);

        public static void Toggle(Transform part) => part.gameObject.SetActive(!part.gameObject.activeSelf);

        public void ToggleHead() => ToggleAndRefresh(scene.view.character.head);
        public void ToggleBody() => ToggleAndRefresh(scene.view.character.body);
        public void ToggleLeftArm() => ToggleAndRefresh(scene.view.character.leftArm);
        public void ToggleRightArm() => ToggleAndRefresh(scene.view.character.rightArm);
        public void ToggleLeftLeg() => ToggleAndRefresh(scene.view.character.leftLeg);
        public void ToggleRightLeg() => ToggleAndRefresh(scene.view.character.rightLeg);

        private void ToggleAndRefresh(Transform part)
        {
            Toggle(part);
            scene.controller.sound.PlayClickSound();
            Refresh();
            PartsToggled?.Invoke();
        }

        /// <summary>Copies an arm or a leg ("rightArm", "leftLeg", ...) onto its twin, both layers, in one undo step.</summary>
        public void CopyLimb(string limb)
        {
            scene.controller.sound.PlayClickSound();
            LimbCopy.Copy(scene.view.character.cells, limb, mirroredCopy);
        }

        public void ToggleMirroredCopy()
        {
            scene.controller.sound.PlayClickSound();
            mirroredCopy = !mirroredCopy;
            ShowMirroredCopy();
        }

        private void ShowMirroredCopy()
        {
            if (mirroredLabel != null) mirroredLabel.text = mirroredCopy ? Mirrored : AsItIs;
        }

        public void ClickButtonOk()
        {
            scene.controller.sound.PlayClickSound();
            scene.controller.bodyParts.CloseBodyPartsViewer();
        }
    }
}
