using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>Plays the click of the buttons; quick clicks overlap rather than cut each other off.</summary>
    public sealed class SoundController : Component
    {
        public AudioClip clickSound = ClickClip.Create();
        private AudioSource audioSource = null!;

        protected override void Start() => audioSource = GetComponent<AudioSource>()!;

        public void PlayClickSound()
        {
            audioSource ??= GetComponent<AudioSource>()!;
            audioSource.PlayOneShot(clickSound);
        }
    }

}
