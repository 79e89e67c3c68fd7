using Main.Controller;
using Main.Model;
using Main.View;
using Voxiderm.Engine;

namespace Main
{
    /// <summary>
    /// The scene root: the registries of the controllers and of the views (and of the model, which is
    /// empty), through which the screens and dialogs of the shell reach one another and what lies
    /// below them. The components below the shell (the model, the tools, the colours, the SDK's
    /// panels) never name them: they are handed what they work with when the scene is authored; what a whole
    /// world shares (the platform's services, the settings) they find in <see cref="Voxiderm.Engine.World.Services"/>.
    /// </summary>
    public sealed class Scene : Component
    {
        public RootController controller = null!;
        public RootModel model = null!;
        public RootView view = null!;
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

    /// <summary>Registry of the controllers; answers whether a modal panel blocks the tools (through the <see cref="ToolGate"/>).</summary>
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
        /// <summary>The rectangle and the ellipse.</summary>
        public ShapeController shape = null!;
        /// <summary>Shading and the cell grid of the model.</summary>
        public ModelLookController modelLook = null!;
        public TextureViewController textureView = null!;
        /// <summary>The painting pose and the walk preview of the model's limbs.</summary>
        public PoseController pose = null!;
        /// <summary>The selection, its content and the floating piece; and the selection tool's mode.</summary>
        public Selection selection = null!;
        public SelectionController select = null!;

        /// <summary>The gate the tools ask and the controllers of the tool modes, assigned in the scene.</summary>
        public ToolGate gate = null!;
        public ToolSet tools = null!;

        /// <summary>
        /// False while the colour picker, the body-part viewer, the new-skin dialog, the check
        /// before an export or a panel over the whole window (an ad's card) is open.
        /// </summary>
        public bool AllowAction() => gate.AllowAction();
    }
}
