using Voxiderm.Engine;

namespace Voxiderm.Tools
{
    /// <summary>
    /// How the model's cells are drawn: shaded by the direction each face looks (on at the first
    /// start) or in flat colours, and with or without the cell grid (off at the first start). Both
    /// are looks of the body parts' batches only: the cells keep their colours, so the dropper, the
    /// history and every saved file see the skin unshaded. The choice is kept in the settings.
    /// </summary>
    public sealed class ModelLookController : SceneElement
    {
        /// <summary>
        /// The light of a face by its direction: the top in full light, the front and back a little
        /// less, the sides less again and the bottom least, so that neighbouring faces of one colour
        /// stay apart on the dark background.
        /// </summary>
        public static readonly DirectionalShade FaceLight = BodyPart.FaceLight;

        /// <summary>A band of a twenty-fifth of a cell inside each cell's edge, at 60% of its brightness: thin dark lines between cells.</summary>
        public static readonly QuadRim Grid = new(width: 0.04f, brightness: 0.6f);

        public const string ShadedSetting = "ShadedModel", GridSetting = "CellGrid";

        public bool shaded { get; private set; } = true;
        public bool gridShown { get; private set; }

        private Settings store => world.Settings ??= new Settings(null, Log);

        protected override void Start()
        {
            shaded = store.GetInt(ShadedSetting, 1) != 0;
            gridShown = store.GetInt(GridSetting, 0) != 0;
            Apply();
        }

        public void ToggleShading()
        {
            shaded = !shaded;
            store.SetInt(ShadedSetting, shaded ? 1 : 0);
            Apply();
        }

        public void ToggleGrid()
        {
            gridShown = !gridShown;
            store.SetInt(GridSetting, gridShown ? 1 : 0);
            Apply();
        }

        /// <summary>
        /// Runs <paramref name="draw"/> with the model as the game shows it, shaded and without the
        /// cell grid, whatever the user chose, then gives the batches the user's looks back.
        /// </summary>
        public void WithGameLook(Action draw)
        {
            foreach (var batch in Batches())
                (batch.shading, batch.quadRims) = (FaceLight, null);
            try { draw(); }
            finally { Apply(); }
        }

        /// <summary>The character whose looks these are, assigned in the scene.</summary>
        public Character character = null!;

        private IEnumerable<MeshBatch> Batches() => character.gameObject.GetComponentsInChildren<MeshBatch>(includeInactive: true);

        /// <summary>Gives every body part's batch the current looks (hidden parts too).</summary>
        private void Apply()
        {
            foreach (var batch in Batches())
            {
                batch.shading = shaded ? FaceLight : null;
                batch.quadRims = gridShown ? Grid : null;
            }
        }
    }
}
