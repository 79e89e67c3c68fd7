using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Platform;

namespace Main.Controller
{
    /// <summary>
    /// Asks the user to rate the app: on every third start of the editor and after exports, until
    /// they have rated. "Rate" and "TimePlay" live in the stored settings and are read and written
    /// on every access.
    /// </summary>
    public sealed class RatingController : ShellElement
    {
        /// <summary>The first rating controller created (cleared when it goes, so a later scene can take it).</summary>
        public static RatingController? instance => FirstInstance.Current<RatingController>();

        public SceneObject succesfullPooup = null!;
        public RectLayout rateCanvas = null!;

        // Without stored settings (some tests) the values live in memory for this run.
        private Settings store => world.Settings ??= new Settings(null, Log);

        public int Rate
        {
            get => store.GetInt("Rate");
            set => store.SetInt("Rate", value);
        }

        public int TimePlay
        {
            get => store.GetInt("TimePlay");
            set => store.SetInt("TimePlay", value);
        }

        protected override void Awake() => FirstInstance.Claim(this);

        protected override void OnDestroy() => FirstInstance.Release(this);

        protected override void Start()
        {
            TimePlay = TimePlay + 1;
            if (MustShowRatePanel(TimePlay)) ShowRateCanvas();
        }

        /// <summary>The prompt is due on every third start (counted in <paramref name="played"/>) until the user has rated.</summary>
        public bool MustShowRatePanel(long played) => Rate == 0 && played % 3 == 0;

        public void ShowRateCanvas() => rateCanvas.gameObject.SetActive(true);

        public void HideRateCanvas() => rateCanvas.gameObject.SetActive(false);

        public void ConfirmRate()
        {
            HideRateCanvas();
            world.Services.Require<IWebOpener>().Open(world.Services.Require<IAppSettings>().StoreListingAddress);
            Rate = 1;
        }

        /// <summary>The success pop-up's own close control.</summary>
        public void HideSuccessPopup() => succesfullPooup.SetActive(false);
    }
}
