using Main.Model;
using Voxiderm.Engine.UI;

namespace Voxiderm.Shell
{
    /// <summary>
    /// The check before an export: a skin whose inner layer has transparent texels (which the game
    /// shows black) opens this dialog, which says how many and where, outlines them on the model, and
    /// offers to make them opaque (one undo step) and export, to export anyway, or to cancel. Hidden
    /// work layers that hold texels, which a flattened write leaves out, are told in it too. A clean
    /// skin is exported at once.
    /// </summary>
    public sealed class ExportCheckCanvas : ShellElement
    {
        public Text message = null!;
        public TexelOutlines outlines = null!;
        /// <summary>The label of the answer that writes the skin as it is, and the line under the one that makes the texels opaque first.</summary>
        public Text anywayLabel = null!, opaqueHint = null!, title = null!;
        /// <summary>The answer that makes the texels opaque, shown only when there are some.</summary>
        public Button makeOpaque = null!;

        public const string TransparentTitle = "Transparent texels", HiddenTitle = "Hidden layers";

        /// <summary>What the write under way is: the dialog's answers name it.</summary>
        public enum Write { Export, Save }

        /// <summary>The two answers' texts that name the write under way.</summary>
        public static (string anyway, string opaqueHint) Wording(Write write) => write == Write.Save
            ? ("Save anyway", "Full alpha, colours kept, then the save. Ctrl+Z undoes it.")
            : ("Export anyway", "Full alpha, colours kept, then the export. Ctrl+Z undoes it.");

        private TransparentTexels? found;
        private Action? export;

        /// <summary>
        /// Runs <paramref name="exportSkin"/> now on a clean skin, else asks first, naming <paramref name="write"/>;
        /// a write that <paramref name="keepsLayers"/> (a layered file) loses no hidden layer.
        /// </summary>
        public void ExportChecked(Action exportSkin, Write write = Write.Export, bool keepsLayers = false)
        {
            var character = scene.view.character;
            var texels = TransparentTexels.Find(character);
            var hidden = keepsLayers ? new HiddenLayers() : HiddenLayers.Find(character.document);
            if (texels.Count == 0 && hidden.Count == 0)
            {
                exportSkin();
                return;
            }
            found = texels;
            export = exportSkin;
            var parts = new List<string>();
            if (texels.Count > 0)
            {
                outlines.Show(texels.Texels, character.cells, scene.controller.clothing.ClothingOn);
                // Texels of hidden body parts are counted but not outlined.
                string outlined = outlines.Framed == 0 ? "" : texels.Count == 1 ? " It is outlined on the model." : " They are outlined on the model.";
                parts.Add(texels.Message() + outlined);
            }
            if (hidden.Count > 0) parts.Add(hidden.Message(write == Write.Save ? "the saved PNG" : "the export"));
            message.text = string.Join(" ", parts);
            title.text = texels.Count > 0 ? TransparentTitle : HiddenTitle;
            makeOpaque.gameObject.SetActive(texels.Count > 0);
            (anywayLabel.text, opaqueHint.text) = Wording(write);
            gameObject.SetActive(true);
        }

        public void ClickMakeOpaque()
        {
            var (texels, exportSkin) = Answer();
            var cells = scene.view.character.cells;
            texels.MakeOpaque(cells);
            exportSkin();
        }

        public void ClickExportAnyway() => Answer().exportSkin();

        public void ClickCancel() => Answer();

        /// <summary>The click heard, the dialog closed; what it was asked about.</summary>
        private (TransparentTexels texels, Action exportSkin) Answer()
        {
            scene.controller.sound.PlayClickSound();
            var asked = (found!, export!);
            gameObject.SetActive(false);
            return asked;
        }

        protected override void OnDisable()
        {
            outlines?.Hide();
            found = null;
            export = null;
        }
    }
}
