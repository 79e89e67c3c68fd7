namespace Main.View
{
    /// <summary>The colour options the toolbar's colour button opens: the palette, the picker, or cancel.</summary>
    public sealed class ColorOptionCanvas : SceneElement
    {
        /// <summary>The screens it opens and the click, assigned in the scene.</summary>
        public ColorGridCanvas colorGridCanvas = null!;
        public ColorPickerNewCanvas colorPickerNew = null!;
        public SoundController sound = null!;

        public void ClickButtonGrid()
        {
            sound.PlayClickSound();
            gameObject.SetActive(false);
            colorGridCanvas.gameObject.SetActive(true);
        }

        public void ClickButtonGradient()
        {
            sound.PlayClickSound();
            gameObject.SetActive(false);
            colorPickerNew.gameObject.SetActive(true);
        }

        public void ClickButtonCancel()
        {
            sound.PlayClickSound();
            gameObject.SetActive(false);
        }
    }

    /// <summary>The palette screen; its cells close it themselves.</summary>
    public sealed class ColorGridCanvas : SceneElement
    {
        /// <summary>The paint colour and the click, assigned in the scene.</summary>
        public ColorController color = null!;
        public SoundController sound = null!;

        public void ClickButtonCancel()
        {
            sound.PlayClickSound();
            gameObject.SetActive(false);
        }

        public void ClickButtonMoreColor()
        {
            sound.PlayClickSound();
            gameObject.SetActive(false);
            color.OpenColorPicker();
        }
    }
}
