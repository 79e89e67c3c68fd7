using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Authoring;

/// <summary>
/// The start screen, scene 0, authored in code: over the themed background, a card with the
/// character's head, the app's name, the progress of the start and, once it is over, the way on to
/// the editor (scene 1).
/// </summary>
public static class StartScene
{
    public const int Index = 0;
    public const string DoneText = "Ready to paint";

    private const float CardWidth = 520, CardHeight = 590, BarWidth = 400;
    private static readonly Color CardColour = new(0.11f, 0.12f, 0.145f, 0.92f);
    private static readonly Color LightText = Color.FromBytes(0xF2, 0xF4, 0xF7);
    private static readonly Color SoftText = Color.FromBytes(0xB4, 0xBB, 0xC7);

    /// <summary>Registers the app's two scenes with <paramref name="world"/>; <paramref name="built"/> hears of every editor built.</summary>
    public static void Register(World world, Action<EditorScene>? built = null)
    {
        world.RegisterScene(Index, w => Build(w));
        world.RegisterScene(CustomLoding.EditorSceneIndex, w =>
        {
            var editor = EditorScene.Build(w);
            built?.Invoke(editor);
        });
    }

    /// <summary>Builds the start screen and adds it to <paramref name="world"/>, with the in-house SDK's objects.</summary>
    public static CustomLoding Build(World world)
    {
        SdkServices.RegisterPlatform(world);
        var root = new SceneObject("Start Screen");
        Themes.Add(root.transform);
        var canvas = Ui.Node("Canvas", root.transform);
        canvas.AddComponent<Canvas>();
        var screen = Ui.Screen("Welcome", canvas.transform, dim: false);
        var loading = screen.AddComponent<CustomLoding>();

        var card = Ui.Node("Welcome Card", screen.transform, r => r.Centered(CardWidth, CardHeight));
        var cardImage = card.AddComponent<Image>();
        cardImage.shape = ImageShape.Rounded;
        cardImage.radius = 24;
        cardImage.color = CardColour;
        void Top(RectLayout r, float y, float width, float height) => r.At(new(0.5f, 0), new(0.5f, 0), new(0, y), new(width, height));

        var head = Ui.Node("Head", card.transform, r => Top(r, 36, 200, 200)).AddComponent<Image>();
        head.sprite = AppIcon.Draw(256);
        head.raycastTarget = false;
        Ui.Label(card.transform, "Voxiderm", 46, TextAnchor.MiddleCenter, r => Top(r, 248, CardWidth - 40, 56), LightText, name: "Title");
        Ui.Label(card.transform, "Paint your skin in 3D, texel by texel", Look.BodySize, TextAnchor.MiddleCenter,
            r => Top(r, 306, CardWidth - 40, 28), SoftText, name: "Subtitle");

        var track = Ui.Node("Progress", card.transform, r => Top(r, 362, BarWidth, 14)).AddComponent<Image>();
        track.shape = ImageShape.Rounded;
        track.radius = 7;
        track.color = Color.FromBytes(0x3A, 0x3F, 0x4A);
        track.raycastTarget = false;
        var fill = Ui.Node("Fill", track.transform).AddComponent<Image>();
        fill.shape = ImageShape.Rounded;
        fill.radius = 7;
        fill.color = Look.Accent;
        fill.fillAmount = 0;
        fill.raycastTarget = false;
        loading.welcomeProgress = fill;
        loading.welcomePercentText = Ui.Label(card.transform, "0 %", Look.BodySize, TextAnchor.MiddleCenter, r => Top(r, 384, BarWidth, 28), SoftText, name: "Percent");

        // The done text, and the continue button with it: both shown once the start is over.
        var done = Ui.Label(card.transform, DoneText, 24, TextAnchor.UpperCenter, r => Top(r, 432, CardWidth - 40, 124), LightText, name: "Done");
        done.gameObject.SetActive(false);
        loading.welcomeDoneText = done;
        var next = Ui.TextButton(done.transform, "Continue", loading.OnClickContinueButton,
            r => r.At(new(0.5f, 1), new(0.5f, 1), new(0, -8), new(220, 54)), ButtonStyle.Primary, name: "Button Continue");
        Ui.Keys(screen, cancel: null, primary: next, modal: true);

        world.Add(root);
        SdkServices.Add(world);
        return loading;
    }
}
