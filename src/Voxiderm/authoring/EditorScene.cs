using System.Numerics;
using Main;
using Main.Controller;
using Main.Model;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Platform;

namespace Voxiderm.Authoring;

/// <summary>
/// The editor scene, authored in code: its controllers, camera, character model and canvases are
/// wired here; each screen of the user interface is laid out by its own builder.
/// </summary>
public sealed class EditorScene
{
    public required World world { get; init; }
    public required Scene scene { get; init; }
    public required Character character { get; init; }
    public required Camera camera { get; init; }

    public RootController controller => scene.controller;
    public RootView view => scene.view;

    /// <summary>Builds the scene and adds it to <paramref name="world"/>; creation hooks run before this returns.</summary>
    public static EditorScene Build(World world)
    {
        SdkServices.RegisterPlatform(world);
        var root = new SceneObject("Scene");
        var scene = root.AddComponent<Scene>();

        var controllers = new SceneObject("Controllers", root.transform);
        var rc = controllers.AddComponent<RootController>();
        var model = controllers.AddComponent<RootModel>();
        T Controller<T>(string name) where T : Component, new() => new SceneObject(name, controllers.transform).AddComponent<T>();

        var viewObject = new SceneObject("View", root.transform);
        var view = viewObject.AddComponent<RootView>();
        scene.controller = rc;
        scene.model = model;
        scene.view = view;

        var cameraObject = new SceneObject("Main Camera", root.transform) { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.transform.Position = new Vector3(0, 0, -10);

        var characterObject = new SceneObject("Character", root.transform);
        var character = characterObject.AddComponent<Character>();
        BuildModel(character);

        rc.pencil = Controller<PencilController>("Pencil");
        rc.camera = Controller<CameraController>("Orbit Camera");
        rc.bucket = Controller<BucketController>("Bucket");
        rc.eraser = Controller<EraserController>("Eraser");
        rc.color = Controller<ColorController>("Color");
        rc.dropper = Controller<DropperController>("Dropper");
        rc.sound = Controller<SoundController>("Sound");
        rc.bodyParts = Controller<BodyPartsController>("Body Parts");
        rc.clothing = Controller<ClothingController>("Clothing");
        rc.undoRedo = Controller<UndoRedoController>("Undo Redo");
        rc.newCharacter = Controller<NewCharacterController>("New Character");
        rc.randomSkin = Controller<RandomSkinController>("Random Skin");
        rc.edits = Controller<CellEdits>("Cell Edits");
        rc.noise = Controller<NoiseController>("Noise");
        rc.modelLook = Controller<ModelLookController>("Model Look");
        rc.textureView = Controller<TextureViewController>("Texture View");
        rc.pose = Controller<PoseController>("Pose");
        rc.selection = Controller<Selection>("Selection");
        rc.select = Controller<SelectionController>("Select");
        rc.shape = Controller<ShapeController>("Shape");
        Controller<OrbitDrag>("Orbit Drag");
        Controller<SpaceHand>("Space Hand");
        rc.gate = Controller<ToolGate>("Tool Gate");
        rc.tools = new ToolSet { camera = rc.camera, pencil = rc.pencil, bucket = rc.bucket, eraser = rc.eraser, dropper = rc.dropper, noise = rc.noise, select = rc.select, shape = rc.shape };

        // The user interface: one canvas; screens later in the list are drawn over earlier ones.
        var canvases = Ui.Node("Canvases", root.transform);
        canvases.AddComponent<Canvas>();
        T Screen<T>(string name, bool open, bool dim = true) where T : Component, new()
        {
            var o = Ui.Screen(name, canvases.transform, dim);
            if (!open) o.SetActive(false);
            return o.AddComponent<T>();
        }
        view.camera = cameraObject.transform;
        view.character = character;
        view.masterCavas = Screen<MasterCanvas>("Master Canvas", true, dim: false);
        view.menuCanvas = Screen<MenuCanvas>("Menu", false);
        view.colorOptionCanvas = Screen<ColorOptionCanvas>("Color Options", false);
        view.colorGridCanvas = Screen<ColorGridCanvas>("Color Grid", false);
        view.colorPickerNew = Screen<ColorPickerNewCanvas>("Color Picker", false);
        view.bodyPartsViewer = Screen<BodyPartsViewer>("Body Parts Viewer", false);
        view.newCharacter = Screen<NewCharacterCanvas>("New Character", false);
        view.saveCharacter = Screen<SaveCharacterCanvas>("Save Character", false);
        view.waitingCanvas = Screen<WaitingCanvas>("Waiting", false);
        view.infoCanvas = Screen<InfoCanvas>("Info", false);
        view.errorCanvas = Screen<ErrorCanvas>("Error", false);
        rc.sound.gameObject.AddComponent<AudioSource>();

        var highlight = new SceneObject("Cell Highlight", root.transform);
        highlight.AddComponent<MeshRenderer>();
        highlight.AddComponent<CellHighlight>();

        var context = new SceneContext(world, root, canvases.transform, scene, rc, view);
        ToolbarBuilder.Build(context);
        TextureViewBuilder.Build(context);
        SelectionBuilder.Build(context);
        PaletteBuilder.Build(context);
        HistoryPanelBuilder.Build(context);
        LayersBuilder.Build(context);
        BodyPartsViewerBuilder.Build(context);
        SkinDialogsBuilder.Build(context);
        FileCommandsBuilder.Build(context);
        OnlineScreensBuilder.Build(context);
        ColourScreensBuilder.Build(context);
        GamesPanelBuilder.Build(context);
        MenuBuilder.Build(context);
        ThemePanelBuilder.Build(context);
        AddStorage(context);
        DialogsBuilder.Build(context);
        PromoVideoBuilder.Build(context);
        RestShortcutsOverScreens(context);
        EditorWiring.Wire(context);

        world.Add(root);
        SdkServices.Add(world);
        return new EditorScene { world = world, scene = scene, character = character, camera = camera, rating = context.rating, palette = context.palette, layers = context.layers };
    }

    /// <summary>The world's device settings; a test changes them before the first frame (the start-up restore and the first autosave read them).</summary>
    public DeviceSettings settings => world.Services.Require<DeviceSettings>();
    public RatingController rating { get; private set; } = null!;
    public PalettePanel palette { get; private set; } = null!;
    public LayersPanel layers { get; private set; } = null!;
    public FileBrowserCanvas fileBrowser => scene.gameObject.GetComponentInChildren<FileBrowserCanvas>(includeInactive: true)!;

    /// <summary>The components of local storage: the platform's messages, the dropped files, the autosave, the rating and the permission.</summary>
    private static void AddStorage(SceneContext c)
    {
        c.root.AddComponent<PlatformMessages>();
        var controllers = c.controller.transform;
        c.rating = new SceneObject("Rating", controllers).AddComponent<RatingController>();
        c.root.AddComponent<SkinMessages>().rating = c.rating;
        new SceneObject("Dropped Files", c.root.transform).AddComponent<DroppedSkinReceiver>();
        c.view.character.autoSave = new SceneObject("Auto Save", controllers).AddComponent<AutoSaveController>();
        var permission = new SceneObject("Permission", controllers).AddComponent<PermissionController>();
        // Storage failures are reported in the error dialog.
        permission.dialog = c.view.errorCanvas.gameObject;
    }

    /// <summary>Shortcuts rest while any full-window screen of the canvas that is not a tool panel is open.</summary>
    private static void RestShortcutsOverScreens(SceneContext c)
    {
        var shortcuts = c.root.GetComponentsInChildren<ShortcutController>(includeInactive: true).FirstOrDefault();
        if (shortcuts == null) return;
        var master = c.view.masterCavas.gameObject;
        foreach (var t in c.canvases.Children)
        {
            var o = t.gameObject;
            // Message cards leave the editor usable; screens with a backdrop take the whole window.
            if (o == master || o == shortcuts.helpPanel) continue;
            var backdrop = o.GetComponent<Image>();
            if (backdrop != null && backdrop.raycastTarget && backdrop.color.a > 0) shortcuts.restWhileOpen.Add(o);
        }
    }

    /// <summary>The twelve body parts, each with its six faces placed on its box.</summary>
    private static void BuildModel(Character character)
    {
        var parts = new Dictionary<(string, bool), Transform>();
        foreach (bool clothing in new[] { false, true })
            foreach (var p in SkinLayout.Parts)
            {
                string name = clothing ? p.name + "Cloth" : p.name;
                // A limb hangs from a joint, which the pose and the walk turn; standing, it is where the character is.
                var holder = PoseController.IsLimb(p.name) ? new SceneObject(name + " Joint", character.transform).transform : character.transform;
                var partObject = new SceneObject(name, holder);
                // All cells of a body part are drawn as one mesh; the clothing after every inner part, so its see-through cells blend over them.
                partObject.AddComponent<MeshBatch>().drawOrder = clothing ? 1 : 0;
                BodyPart.PlacePart(partObject.transform, p, clothing);
                foreach (var f in SkinLayout.Faces(p, clothing))
                {
                    var faceObject = new SceneObject($"{partObject.name} {f.side}", partObject.transform);
                    // A ray tests a face's cells only when it meets the face's bounding box.
                    faceObject.AddComponent<ColliderGroup>();
                    var face = faceObject.AddComponent<BodyPart>();
                    face.Place(p, f);
                    face.isClothing = clothing;
                }
                parts[(p.name, clothing)] = partObject.transform;
            }
        character.head = parts[("head", false)];
        character.body = parts[("body", false)];
        character.leftArm = parts[("leftArm", false)];
        character.rightArm = parts[("rightArm", false)];
        character.leftLeg = parts[("leftLeg", false)];
        character.rightLeg = parts[("rightLeg", false)];
        character.headCloth = parts[("head", true)];
        character.bodyCloth = parts[("body", true)];
        character.leftArmCloth = parts[("leftArm", true)];
        character.rightArmCloth = parts[("rightArm", true)];
        character.leftLegCloth = parts[("leftLeg", true)];
        character.rightLegCloth = parts[("rightLeg", true)];
    }
}
