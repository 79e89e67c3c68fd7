namespace Main.Controller
{
    /// <summary>Shows or hides the six parts of the clothing layer together; hidden at start.</summary>
    public sealed class ClothingController : SceneElement
    {
        private bool clothingOn;

        /// <summary>The character whose clothing layer this shows, assigned in the scene.</summary>
        public Character character = null!;

        public bool ClothingOn => clothingOn;

        /// <summary>The clothing layer was shown or hidden.</summary>
        public event Action? Toggled;

        protected override void Start()
        {
            clothingOn = true;
            ToggleClothing();
        }

        public void ToggleClothing()
        {
            clothingOn = !clothingOn;
            var c = character;
            c.headCloth.gameObject.SetActive(clothingOn);
            c.bodyCloth.gameObject.SetActive(clothingOn);
            c.leftArmCloth.gameObject.SetActive(clothingOn);
            c.rightArmCloth.gameObject.SetActive(clothingOn);
            c.leftLegCloth.gameObject.SetActive(clothingOn);
            c.rightLegCloth.gameObject.SetActive(clothingOn);
            Toggled?.Invoke();
        }
    }
}
