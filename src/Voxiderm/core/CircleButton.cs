using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Main.View
{
    /// <summary>A round toolbar button whose ring shows whether its mode is the active one.</summary>
    public sealed class CircleButton : SceneElement
    {
        public Image selectorRing = null!;
        public Color selectColor = Color.White;
        public Color defultColorColor = Color.Black;

        public void MarkSelected() => selectorRing.gameObject.GetComponent<Image>()!.color = selectColor;
        public void MarkDeselected() => selectorRing.gameObject.GetComponent<Image>()!.color = defultColorColor;

        /// <summary>The ring shows whether what the button stands for is on.</summary>
        public void Mark(bool selected)
        {
            if (selected) MarkSelected();
            else MarkDeselected();
        }
    }
}
