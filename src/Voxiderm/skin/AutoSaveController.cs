using Main.Model;
using Voxiderm.Platform;

namespace Main.Controller
{
    /// <summary>Writes the skin to the private data folder every 5 seconds, the first time 5 seconds after its first frame.</summary>
    public sealed class AutoSaveController : SceneElement
    {
        public const float FirstDelay = 5f, Interval = 5f;

        private Character character = null!;
        private bool toldNoFolder;

        protected override void Start()
        {
            character = scene.view.character;
            InvokeRepeating(AutoSave, FirstDelay, Interval);
        }

        public void AutoSave()
        {
            string? folder = Device.Of(this).settings.dataFolder;
            if (folder == null)
            {
                if (!toldNoFolder) Log.Info("No private data folder: the skin is not autosaved.");
                toldNoFolder = true;
                return;
            }
            character.AutoSaveCallBack(folder);
        }
    }
}
