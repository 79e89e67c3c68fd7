using Voxiderm.Engine;

namespace Voxiderm.Tools;

/// <summary>
/// Space held, as paint programs have it: a left drag moves the view (the model, or the sheet over
/// the texture view; see <see cref="OrbitDrag"/> and <see cref="TextureViewController"/>) instead of
/// using the tool, whatever the tool, and the pointer is a hand meanwhile. A press with Space held
/// keeps moving the view until its release, Space let go or not.
/// </summary>
public sealed class SpaceHand : SceneElement
{
    /// <summary>The gate of the tools and the texture view, assigned in the scene.</summary>
    public ToolGate gate = null!;
    public TextureViewController textureView = null!;

    private bool handPress;
    private PointerShape shown;

    /// <summary>Whether Space is held now: a left press then moves the view.</summary>
    public static bool Held(Input input) => input.GetKey(KeyCode.Space);

    /// <summary>True from a left press with Space held until its release.</summary>
    public bool isMoving => handPress;

    protected override void Update()
    {
        var input = Input;
        if (input.GetMouseButtonDown(0)) handPress = Held(input) && !world.UI.pressOnUI && gate.AllowAction();
        if (!input.GetMouseButton(0)) handPress = false;
        var p = input.mousePosition;
        bool hand = handPress || (Held(input) && world.UI.focused == null && gate.AllowAction()
            && (!world.UI.IsPointerOverUI(p) || textureView.Owns(p)));
        Show(hand ? PointerShape.Hand : PointerShape.Arrow);
    }

    protected override void OnDisable()
    {
        handPress = false;
        Show(PointerShape.Arrow);
    }

    private void Show(PointerShape shape)
    {
        if (shape == shown) return;
        shown = shape;
        world.Host.SetPointerShape(shape);
    }
}
