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

        /// <summary>The character whose parts it shows, the click and the controller that closes it, assigned in the scene.</summary>
        public Character character = null!;
        public SoundController sound = null!;
        public BodyPartsController bodyParts = null!;

        public const string AsItIs = "Copy: as it is", Mirrored = "Copy: mirrored";

        public void Refresh()
        {
            var c = character;
            head.color = GetColor(c.head);
            body.color = GetColor(c.body);
            leftArm.color = GetColor(c.leftArm);
            rightArm.color = GetColor(c.rightArm);
            leftLeg.color = GetColor(c.leftLeg);
            rightLeg.color = GetColor(c.rightLeg);
        }

        public static Color GetColor(Transform part) => part.gameObject.activeSelf ? new Color(0, 1, 0, 1) : new Color(1, 0, 0, 1);

        public static void Toggle(Transform part) => part.gameObject.SetActive(!part.gameObject.activeSelf);

        public void ToggleHead() => ToggleAndRefresh(character.head);
        public void ToggleBody() => ToggleAndRefresh(character.body);
        public void ToggleLeftArm() => ToggleAndRefresh(character.leftArm);
        public void ToggleRightArm() => ToggleAndRefresh(character.rightArm);
        public void ToggleLeftLeg() => ToggleAndRefresh(character.leftLeg);
        public void ToggleRightLeg() => ToggleAndRefresh(character.rightLeg);

        private void ToggleAndRefresh(Transform part)
        {
            Toggle(part);
            sound.PlayClickSound();
            Refresh();
            PartsToggled?.Invoke();
        }

        /// <summary>Copies an arm or a leg ("rightArm", "leftLeg", ...) onto its twin, both layers, in one undo step.</summary>
        public void CopyLimb(string limb)
        {
            sound.PlayClickSound();
            LimbCopy.Copy(character.cells, limb, mirroredCopy);
        }

        public void ToggleMirroredCopy()
        {
            sound.PlayClickSound();
            mirroredCopy = !mirroredCopy;
            ShowMirroredCopy();
        }

        private void ShowMirroredCopy()
        {
            if (mirroredLabel != null) mirroredLabel.text = mirroredCopy ? Mirrored : AsItIs;
        }

        public void ClickButtonOk()
        {
            sound.PlayClickSound();
            bodyParts.CloseBodyPartsViewer();
        }
    }
}
