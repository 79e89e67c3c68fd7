using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Main.View
{
    /// <summary>The editor's toolbar.</summary>
    public sealed class MasterCanvas : SceneElement
    {
        public CircleButton buttonColor = null!;
        private RootController ctrl = null!;

        protected override void Awake() => ctrl = scene.controller;

        /// <summary>Tints the colour button's face (not its ring) with the paint colour, alpha included.</summary>
        public void UpdateButtonColor(Color color) => buttonColor.gameObject.GetComponent<Image>()!.color = color;

        public void ClickButtonColor() => ClickButtonColorDelegate();

        public void ClickButtonColorDelegate()
        {
            ctrl.sound.PlayClickSound();
            scene.view.colorOptionCanvas.gameObject.SetActive(true);
        }
    }
}
