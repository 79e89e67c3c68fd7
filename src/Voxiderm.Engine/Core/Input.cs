using System.Numerics;

namespace Voxiderm.Engine;

public enum KeyCode
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Escape, Return, KeypadEnter, Backspace, Delete, Tab, Space,
    LeftArrow, RightArrow, UpArrow, DownArrow, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Equals, Minus, KeypadPlus, KeypadMinus, Slash, F1,
    Keypad1, Keypad3, Keypad7,
    /// <summary>The digit keys of the main row by their place, whatever the layout types there (on a French keyboard "&amp;", "é", ...); the keypad's are not these.</summary>
    MainRow0, MainRow1, MainRow2, MainRow3, MainRow4, MainRow5, MainRow6, MainRow7, MainRow8, MainRow9,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

/// <summary>One thing the keyboard did in a frame: a key went down, or (with <see cref="KeyCode.None"/>) <see cref="text"/> was typed.</summary>
public readonly record struct KeyboardEvent(KeyCode key, string text = "")
{
    public bool isText => key == KeyCode.None;
}

/// <summary>
/// Input as seen during one frame. Screen positions are in pixels with the origin at the
/// top-left corner of the window and y growing downwards.
/// </summary>
public sealed class Input
{
    private readonly bool[] buttons = new bool[3], buttonsDown = new bool[3], buttonsUp = new bool[3];
    private readonly Vector2[] downAt = new Vector2[3], upAt = new Vector2[3];
    private readonly HashSet<KeyCode> keys = new(), keysDown = new(), keysUp = new();
    private readonly List<Touch> touches = new();
    private readonly List<KeyboardEvent> keyboard = new();

    public Vector2 mousePosition { get; private set; }
    public Vector2 mouseDelta { get; private set; }
    public float mouseScrollDelta { get; private set; }
    /// <summary>Scale from pixels moved to the "Mouse X"/"Mouse Y" axes.</summary>
    public float axisSensitivity { get; set; } = 0.1f;
    public string inputString { get; private set; } = "";
    public IReadOnlyList<string> droppedFiles { get; private set; } = Array.Empty<string>();
    /// <summary>Did anything come from the user this frame: the pointer moved, a button or a key went down or up, the wheel turned, text was typed, a touch or a dropped file?</summary>
    public bool anyEvent { get; private set; }

    /// <summary>
    /// The keys that went down and the text typed this frame, in the order they came, for a text
    /// field: "err500" and Enter typed inside one frame submit "err500". Where the host cannot tell
    /// the order, the text comes before the keys.
    /// </summary>
    public IReadOnlyList<KeyboardEvent> keyboardEvents => keyboard;

    public bool GetMouseButton(int b) => b is >= 0 and < 3 && buttons[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && buttonsDown[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && buttonsUp[b];
    /// <summary>Where the button went down this frame: where the host saw the press, else the pointer position.</summary>
    public Vector2 GetMouseButtonDownPosition(int b) => b is >= 0 and < 3 && buttonsDown[b] ? downAt[b] : mousePosition;
    /// <summary>Where the button came up this frame: where the host saw the release, else the pointer position.</summary>
    public Vector2 GetMouseButtonUpPosition(int b) => b is >= 0 and < 3 && buttonsUp[b] ? upAt[b] : mousePosition;
    public bool GetKey(KeyCode k) => keys.Contains(k);
    public bool GetKeyDown(KeyCode k) => keysDown.Contains(k);
    public bool GetKeyUp(KeyCode k) => keysUp.Contains(k);

    /// <summary>Marks a key press of this frame as answered: the hooks that run later no longer see it go down.</summary>
    public void Use(KeyCode k) => keysDown.Remove(k);

    /// <summary>Marks every key press and the text of this frame as answered but <paramref name="keep"/>: a text field with the focus keeps the frame's keys to itself.</summary>
    public void UseAll(KeyCode keep = KeyCode.None)
    {
        keysDown.RemoveWhere(k => k != keep);
        keyboard.RemoveAll(e => e.key != keep);
        inputString = "";
    }

    // A modifier that was down at any moment since the last frame counts for this frame's keys,
    // so that a quick chord whose keys straddle two frames still reads as one.
    public bool Control => Touched(KeyCode.LeftControl) || Touched(KeyCode.RightControl);
    public bool Shift => Touched(KeyCode.LeftShift) || Touched(KeyCode.RightShift);
    public bool Alt => Touched(KeyCode.LeftAlt) || Touched(KeyCode.RightAlt);
    private bool Touched(KeyCode k) => GetKey(k) || GetKeyDown(k) || GetKeyUp(k);

    /// <summary>
    /// True when <paramref name="c"/> was typed this frame, from whichever key types it in the
    /// keyboard layout, or when one of <paramref name="keys"/> went down. For shortcuts named by a
    /// character ("+" has a key of its own on some layouts and needs Shift on others).
    /// </summary>
    public bool TypedOrKey(char c, params KeyCode[] keys) =>
        inputString.Contains(c) || keys.Any(GetKeyDown);

    public int touchCount => touches.Count;
    public Touch GetTouch(int i) => touches[i];

    /// <summary>"Mouse X" and "Mouse Y": pointer movement of this frame (up is positive), or of the first touch.</summary>
    public float GetAxis(string name)
    {
        Vector2 d = touches.Count > 0 ? touches[0].deltaPosition : mouseDelta;
        return name switch
        {
            "Mouse X" => d.X * axisSensitivity,
            "Mouse Y" => -d.Y * axisSensitivity,
            "Mouse ScrollWheel" => mouseScrollDelta,
            _ => 0f,
        };
    }

    /// <summary>Written by the host once per frame, before any hook runs.</summary>
    public sealed class FrameState
    {
        public Vector2 mousePosition;
        public bool[] buttons = new bool[3];
        public float wheel;
        public HashSet<KeyCode> keys = new();
        public string typed = "";
        public List<Touch> touches = new();
        public List<string> droppedFiles = new();
        /// <summary>Presses and releases seen since the last frame, also those too quick to show in the held state.</summary>
        public bool[] pressed = new bool[3], released = new bool[3];
        /// <summary>Where the host saw the first press and the last release of each button, when it knows.</summary>
        public Vector2?[] pressedAt = new Vector2?[3], releasedAt = new Vector2?[3];
        public HashSet<KeyCode> keysPressed = new();
        /// <summary>The same presses and the same text in the order they came, when the host knows it; see <see cref="Pressed"/> and <see cref="Typed"/>.</summary>
        public List<KeyboardEvent> keyEvents = new();

        /// <summary>A key went down since the last frame (it may be up again already).</summary>
        public void Pressed(KeyCode k)
        {
            keysPressed.Add(k);
            keyEvents.Add(new KeyboardEvent(k));
        }

        /// <summary>Text was typed since the last frame; text that follows text joins it.</summary>
        public void Typed(string text)
        {
            if (text.Length == 0) return;
            typed += text;
            if (keyEvents.Count > 0 && keyEvents[^1].isText) keyEvents[^1] = new KeyboardEvent(KeyCode.None, keyEvents[^1].text + text);
            else keyEvents.Add(new KeyboardEvent(KeyCode.None, text));
        }

        /// <summary>Forgets the presses and the text of the last frame; the held keys are the host's to set.</summary>
        public void ClearKeyboard()
        {
            keysPressed.Clear();
            keyEvents.Clear();
            typed = "";
        }
    }

    internal void Apply(FrameState s)
    {
        mouseDelta = s.mousePosition - mousePosition;
        mousePosition = s.mousePosition;
        for (int i = 0; i < 3; i++)
        {
            buttonsDown[i] = (s.buttons[i] && !buttons[i]) || s.pressed[i];
            buttonsUp[i] = (!s.buttons[i] && buttons[i]) || s.released[i];
            buttons[i] = s.buttons[i];
            downAt[i] = s.pressedAt[i] ?? s.mousePosition;
            upAt[i] = s.releasedAt[i] ?? s.mousePosition;
        }
        keysDown.Clear();
        keysUp.Clear();
        foreach (var k in s.keys) if (!keys.Contains(k)) keysDown.Add(k);
        foreach (var k in s.keysPressed)
        {
            keysDown.Add(k);
            if (!s.keys.Contains(k)) keysUp.Add(k);
        }
        foreach (var k in keys) if (!s.keys.Contains(k)) keysUp.Add(k);
        keys.Clear();
        keys.UnionWith(s.keys);
        mouseScrollDelta = s.wheel;
        inputString = s.typed;
        keyboard.Clear();
        keyboard.AddRange(s.keyEvents.Where(e => e.isText || keysDown.Contains(e.key)));
        if (s.typed.Length > 0 && !keyboard.Any(e => e.isText)) keyboard.Insert(0, new KeyboardEvent(KeyCode.None, s.typed));
        // A key seen only in the held state went down at some moment of the frame the host cannot tell.
        foreach (var k in keysDown)
            if (!keyboard.Any(e => e.key == k)) keyboard.Add(new KeyboardEvent(k));
        touches.Clear();
        touches.AddRange(s.touches);
        droppedFiles = s.droppedFiles.ToArray();
        anyEvent = mouseDelta != Vector2.Zero || mouseScrollDelta != 0 || keysDown.Count > 0 || keysUp.Count > 0 || keyboard.Count > 0
            || touches.Count > 0 || droppedFiles.Count > 0 || Array.IndexOf(buttonsDown, true) >= 0 || Array.IndexOf(buttonsUp, true) >= 0;
    }
}
