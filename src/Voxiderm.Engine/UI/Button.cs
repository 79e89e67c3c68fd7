namespace Voxiderm.Engine.UI;

/// <summary>
/// Clickable: a press and a release both over the button call the listeners. The graphic on the same
/// object takes the hits and shows the hover and pressed looks.
/// </summary>
public sealed class Button : Component
{
    private List<Action> listeners = new();

    public bool interactable = true;
    /// <summary>Shown near the pointer after it rests on the button for a moment.</summary>
    public string? tooltip;
    public Color normalTint = Color.White;
    public Color hoverTint = new(0.92f, 0.92f, 0.92f, 1);
    public Color pressedTint = new(0.78f, 0.78f, 0.78f, 1);
    public Color disabledTint = new(1, 1, 1, 0.45f);

    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    /// <summary>A copy made from a template gets a list of its own, so that binding one copy leaves the others alone.</summary>
    protected internal override void OnCloned() => listeners = new List<Action>(listeners);

    /// <summary>Calls the listeners, in the order they were added.</summary>
    internal void Click()
    {
        foreach (var l in listeners.ToArray()) world.Guard(l, this, "click");
    }

    internal void SetLook(bool hovered, bool pressed)
    {
        var g = GetComponent<Graphic>();
        if (g == null) return;
        g.stateTint = !interactable ? disabledTint : pressed && hovered ? pressedTint : hovered ? hoverTint : normalTint;
    }
}

/// <summary>Children of this object are drawn and hit only inside its rectangle.</summary>
public sealed class RectMask : Component { }

/// <summary>The root of a user interface: scaled from a reference size to the window.</summary>
public sealed class Canvas : Component
{
    public float referenceWidth = 1280;
    public float referenceHeight = 800;
    /// <summary>Canvases are drawn from the lowest order up; the highest takes pointer hits first.</summary>
    public int sortingOrder;

    /// <summary>Canvas units to pixels: the reference size fits the window.</summary>
    public float scale { get; internal set; } = 1;

    /// <summary>
    /// Draws this canvas over every other one from now on: an overlay that opens over what is
    /// already open (a message raised from an ad card) is drawn on top and takes the keys.
    /// </summary>
    public void BringToFront() => world.UI.BringToFront(this);

    protected internal override void OnEnable() => world.UI.AddCanvas(this);
    protected internal override void OnDisable() => world.UI.RemoveCanvas(this);
}
