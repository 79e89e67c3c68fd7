namespace Main.View
{
    /// <summary>The colour options the toolbar's colour button opens: the palette, the picker, or cancel.</summary>
    public sealed class ColorOptionCanvas : SceneElement
    {
        public void ClickButtonGrid()
        {
            var s = scene;
            s.controller.sound.PlayClickSound();
            gameObject.SetActive(false);
            s.view.colorGridCanvas.gameObject.SetActive(true);
        }

        public void ClickButtonGradient()
        {
            var s = scene;
            s.controller.sound.PlayClickSound();
            gameObject.SetActive(false);
            s.view.colorPickerNew.gameObject.SetActive(true);
        }

        public void ClickButtonCancel()
        {
            scene.controller.sound.PlayClickSound();
            gameObject.SetActive(false);
        }
    }

    /// <summary>The palette screen; its cells close it themselves.</summary>
    public sealed class ColorGridCanvas : SceneElement
    {
        public void ClickButtonCancel()
        {
            scene.controller.sound.PlayClickSound();
            gameObject.SetActive(false);
        }

        public void ClickButtonMoreColor()
        {
            var s = scene;
            s.controller.sound.PlayClickSound();
            gameObject.SetActive(false);
            s.controller.color.OpenColorPicker();
        }
    }
}
