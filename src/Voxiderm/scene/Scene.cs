using System.Runtime.CompilerServices;
using Main.Controller;
using Main.Model;
using Main.View;
using Voxiderm.Engine;

namespace Main
{
    /// <summary>
    /// The scene root: the registries of the controllers and of the views (and of the model, which is
    /// empty), through which the editor's components reach one another; what a whole world shares
    /// (the platform's services, the settings) they find in <see cref="Voxiderm.Engine.World.Services"/>.
    /// </summary>
    public sealed class Scene : Component
    {
        public RootController controller = null!;
        public RootModel model = null!;
        public RootView view = null!;
    }

    /// <summary>Base of every editor component: reaches the one active <see cref="Scene"/>.</summary>
    public abstract class SceneElement : Component
    {
        private static readonly ConditionalWeakTable<World, Scene> found = new();

        /// <summary>
        /// The one active <see cref="Scene"/> of the loaded scene, or null when there is none.
        /// The search result is remembered per world and searched again once it stops being active.
        /// </summary>
        public Scene scene
        {
            get
            {
                var w = gameObject.world;
                if (w == null) return null!;
                if (found.TryGetValue(w, out var s) && s.isActiveAndEnabled) return s;
                s = w.FindObjectsOfType<Scene>().FirstOrDefault(x => x.isActiveAndEnabled)!;
                if (s != null) found.AddOrUpdate(w, s);
                return s!;
            }
        }
    }

    /// <summary>The model's registry, named by the system and empty: the skin's data lives in the character and its cells.</summary>
    public sealed class RootModel : SceneElement { }

    /// <summary>Registry of the character, the camera and every canvas.</summary>
    public sealed class RootView : SceneElement
    {
        public Transform camera = null!;
        public Character character = null!;
        public MasterCanvas masterCavas = null!;
        public ColorPickerNewCanvas colorPickerNew = null!;
        public BodyPartsViewer bodyPartsViewer = null!;
        public NewCharacterCanvas newCharacter = null!;
        public WaitingCanvas waitingCanvas = null!;
        public ErrorCanvas errorCanvas = null!;
        public SaveCharacterCanvas saveCharacter = null!;
        public InfoCanvas infoCanvas = null!;
        public MenuCanvas menuCanvas = null!;
        public ColorGridCanvas colorGridCanvas = null!;
        public ColorOptionCanvas colorOptionCanvas = null!;
        public ExportCheckCanvas exportCheck = null!;
    }

    /// <summary>Registry of the controllers; answers whether a modal panel blocks the tools.</summary>
    public sealed class RootController : SceneElement
    {
        public PencilController pencil = null!;
        public CameraController camera = null!;
        public BucketController bucket = null!;
        public EraserController eraser = null!;
        public ColorController color = null!;
        public DropperController dropper = null!;
        public SoundController sound = null!;
        public BodyPartsController bodyParts = null!;
        public ClothingController clothing = null!;
        public UndoRedoController undoRedo = null!;
        public NewCharacterController newCharacter = null!;
        public RandomSkinController randomSkin = null!;
        /// <summary>The path of every tool's change to the cells, and the strokes the history follows.</summary>
        public CellEdits edits = null!;
        public NoiseController noise = null!;
        /// <summary>Shading and the cell grid of the model.</summary>
        public ModelLookController modelLook = null!;
        public TextureViewController textureView = null!;
        /// <summary>The painting pose and the walk preview of the model's limbs.</summary>
        public PoseController pose = null!;

        private SceneObject colorPickerObject = null!;
        private SceneObject bodyPartsViewerObject = null!;
        private SceneObject newCharacterObject = null!;
        private SceneObject? exportCheckObject;

        protected override void Awake()
        {
            var v = scene.view;
            colorPickerObject = v.colorPickerNew.gameObject;
            bodyPartsViewerObject = v.bodyPartsViewer.gameObject;
            newCharacterObject = v.newCharacter.gameObject;
            exportCheckObject = v.exportCheck?.gameObject;
        }

        /// <summary>
        /// False while the colour picker, the body-part viewer, the new-skin dialog, the check
        /// before an export or a panel over the whole window (an ad's card) is open. Only the panels' own flags count, not their parents'.
        /// </summary>
        public bool AllowAction()
        {
            if (world.UI.fullWindowOverlayOpen) return false;
            if (colorPickerObject.activeSelf) return false;
            if (exportCheckObject is { activeSelf: true }) return false;
            if (bodyPartsViewerObject.activeSelf) return false;
            return !newCharacterObject.activeSelf;
        }
    }
}

namespace Main.Controller
{
    /// <summary>Opens and closes the new-skin dialog for the toolbar and the catalogue.</summary>
    public sealed class NewCharacterController : SceneElement
    {
        public void OpenNewCharacterView() => scene.view.newCharacter.gameObject.SetActive(true);
        public void CloseNewCharacterView() => scene.view.newCharacter.gameObject.SetActive(false);
    }
}
