using System.Numerics;

namespace Voxiderm.Engine.UI;

/// <summary>
/// A one-line text field: click to focus, type, move the caret with the arrows, Home and End,
/// select with Shift or by dragging, Ctrl+A, Ctrl+C, Ctrl+X and Ctrl+V; Enter submits. With
/// <see cref="selectAllOnFocus"/> the click that focuses the field selects all its text, so typing
/// replaces it; a drag from that click still selects from where it started.
/// </summary>
public sealed class InputField : Graphic
{
    private string value = "";
    public string placeholder = "";
    public float fontSize = 20;
    public Color textColor = new(0.12f, 0.13f, 0.16f, 1);
    public Color placeholderColor = new(0.55f, 0.57f, 0.6f, 1);
    public Color focusColor = new(0.23f, 0.6f, 0.85f, 1);
    public Color selectionColor = new(0.6f, 0.8f, 1f, 1);
    public int characterLimit = 256;
    /// <summary>When set, only characters it accepts can be typed or pasted.</summary>
    public Func<char, bool>? accepts;
    public bool readOnly;
    public bool selectAllOnFocus;
    /// <summary>
    /// When false, Escape is left to the panel around the field, whose cancel it presses: for a field
    /// that has nothing of its own to put back. The field still loses its focus.
    /// </summary>
    public bool keepsEscape = true;
    /// <summary>
    /// When set, Enter leaves the focus in the field: for a field whose panel stays open when what was
    /// typed is refused, so the user types again at once (a panel that closes takes the focus with it).
    /// </summary>
    public bool keepsFocusOnSubmit;

    public event Action<string>? onValueChanged;
    /// <summary>Enter was pressed.</summary>
    public event Action<string>? onSubmit;
    /// <summary>Escape left the field: what was typed is to be dropped (raised before <see cref="onEndEdit"/>).</summary>
    public event Action<string>? onCancel;

    /// <summary>The field lost its focus (after Enter, Escape or a click elsewhere).</summary>
    public event Action<string>? onEndEdit;

    /// <summary>
    /// Up (+1) or Down (-1) was pressed, or is held and repeats: for a field of a number that the
    /// arrows step. Without a listener the two keys do nothing in the field.
    /// </summary>
    public event Action<int>? onStep;

    public int caretPosition { get; private set; }
    public int selectionAnchor { get; private set; }
    public bool isFocused => world.UI.focused == this;
    private float blinkStart;
    // Between focus and end of edit; a click into a field already being edited places the caret.
    private bool editing;
    // The text index and x of the press that focused with everything selected, until the pointer moves off it.
    private (int index, float x)? selectAllPress;
    private KeyCode repeatKey;
    private float repeatAt;

    public InputField() { color = Color.White; }

    public string text
    {
        get => value;
        set => SetText(value ?? "", notify: false);
    }

    public string SelectedText
    {
        get
        {
            int a = Math.Min(caretPosition, selectionAnchor), b = Math.Max(caretPosition, selectionAnchor);
            return value[a..b];
        }
    }

    private void SetText(string t, bool notify)
    {
        if (t.Length > characterLimit) t = t[..characterLimit];
        bool changed = t != value;
        value = t;
        caretPosition = Math.Min(caretPosition, value.Length);
        selectionAnchor = Math.Min(selectionAnchor, value.Length);
        if (changed && notify) onValueChanged?.Invoke(value);
    }

    internal void Focus(Vector2? pointer, RectF screen, float scale, IRenderer? metrics)
    {
        blinkStart = Time.unscaledTime;
        bool fresh = !editing;
        editing = true;
        selectAllPress = null;
        if (pointer is { } p && metrics != null)
        {
            caretPosition = selectionAnchor = IndexAt(p.X - screen.x - Padding(scale), fontSize * scale, metrics);
            if (!fresh || !selectAllOnFocus) return;
            selectAllPress = (caretPosition, p.X);
        }
        selectionAnchor = 0;
        caretPosition = value.Length;
    }

    internal void Drag(Vector2 pointer, RectF screen, float scale, IRenderer metrics)
    {
        if (selectAllPress is { } press)
        {
            // A hand holding the button still wobbles by a pixel or two; that is not a drag yet.
            if (Math.Abs(pointer.X - press.x) < 4 * scale) return;
            selectionAnchor = press.index;
            selectAllPress = null;
        }
        caretPosition = IndexAt(pointer.X - screen.x - Padding(scale), fontSize * scale, metrics);
    }

    internal void EndEdit()
    {
        editing = false;
        selectAllPress = null;
        onEndEdit?.Invoke(value);
    }

    private static float Padding(float scale) => 8 * scale;

    private int IndexAt(float x, float size, IRenderer m)
    {
        for (int i = 1; i <= value.Length; i++)
        {
            float w0 = m.MeasureText(value[..(i - 1)], size).X, w1 = m.MeasureText(value[..i], size).X;
            if (x < (w0 + w1) / 2) return i - 1;
        }
        return value.Length;
    }

    /// <summary>
    /// Typing and editing keys of this frame, while focused, in the order they came: text typed just
    /// before an Enter of the same frame is in what Enter submits. The field keeps the frame's keys to
    /// itself, so none of them acts again once Enter or Escape has let go of the focus.
    /// </summary>
    internal void HandleKeys(Input input, IHost host)
    {
        var keep = KeyCode.None;
        var events = input.keyboardEvents.ToArray();
        foreach (var e in events)
        {
            if (e.isText)
            {
                Type(e.text);
                continue;
            }
            if (Press(e.key, input, host, ref keep)) continue;
            // Enter or Escape ended the edit: what follows in the frame is no longer the field's.
            if (!isFocused || !isActiveAndEnabled) break;
        }
        // A held key acts at once, then after a short delay repeatedly.
        float now = Time.unscaledTime;
        if (repeatKey != KeyCode.None && !events.Any(e => e.key == repeatKey) && input.GetKey(repeatKey) && now >= repeatAt)
        {
            repeatAt = now + 0.04f;
            Edit(repeatKey, input.Shift);
        }
        if (repeatKey != KeyCode.None && input.GetKey(repeatKey)) world.Pacing.WakeAt(repeatAt);
        input.UseAll(keep);
    }

    // Typed characters never carry Ctrl chords (those arrive as keys), so they are taken as they come.
    private void Type(string text)
    {
        if (readOnly) return;
        var typed = new string(text.Where(ch => !char.IsControl(ch) && (accepts == null || accepts(ch))).ToArray());
        if (typed.Length > 0) Insert(typed);
    }

    /// <summary>One key that went down; false when it ended the edit (Enter, Escape). <paramref name="keep"/> is a key left to the panel around the field.</summary>
    private bool Press(KeyCode k, Input input, IHost host, ref KeyCode keep)
    {
        bool ctrl = input.Control;
        switch (k)
        {
            case KeyCode.A when ctrl:
                selectionAnchor = 0;
                caretPosition = value.Length;
                return true;
            case KeyCode.C or KeyCode.X when ctrl:
                if (caretPosition == selectionAnchor) return true;
                host.SetClipboardText(SelectedText);
                if (k == KeyCode.X && !readOnly) Insert("");
                return true;
            case KeyCode.V when ctrl:
                if (readOnly) return true;
                var clip = host.GetClipboardText() ?? "";
                Insert(new string(clip.Where(ch => !char.IsControl(ch) && (accepts == null || accepts(ch))).ToArray()));
                return true;
            case KeyCode.Return or KeyCode.KeypadEnter:
                onSubmit?.Invoke(value);
                if (!keepsFocusOnSubmit) world.UI.Unfocus();
                return false;
            case KeyCode.Escape when !keepsEscape:
                keep = KeyCode.Escape;
                world.UI.Unfocus();
                return false;
            case KeyCode.Escape:
                onCancel?.Invoke(value);
                world.UI.Unfocus();
                return false;
            case KeyCode.UpArrow or KeyCode.DownArrow when onStep == null:
                return true;
            case KeyCode.Backspace or KeyCode.Delete or KeyCode.LeftArrow or KeyCode.RightArrow or KeyCode.Home or KeyCode.End or KeyCode.UpArrow or KeyCode.DownArrow:
                repeatKey = k;
                repeatAt = Time.unscaledTime + 0.45f;
                Edit(k, input.Shift);
                return true;
        }
        return true;
    }

    private void Edit(KeyCode k, bool shift)
    {
        switch (k)
        {
            case KeyCode.Backspace when !readOnly:
                if (caretPosition != selectionAnchor) Insert("");
                else if (caretPosition > 0) { selectionAnchor = caretPosition - 1; Insert(""); }
                break;
            case KeyCode.Delete when !readOnly:
                if (caretPosition != selectionAnchor) Insert("");
                else if (caretPosition < value.Length) { selectionAnchor = caretPosition + 1; Insert(""); }
                break;
            case KeyCode.LeftArrow: Move(caretPosition - 1, shift); break;
            case KeyCode.RightArrow: Move(caretPosition + 1, shift); break;
            case KeyCode.Home: Move(0, shift); break;
            case KeyCode.End: Move(value.Length, shift); break;
            case KeyCode.UpArrow: onStep?.Invoke(1); break;
            case KeyCode.DownArrow: onStep?.Invoke(-1); break;
        }
    }

    private void Move(int to, bool extend)
    {
        caretPosition = Math.Clamp(to, 0, value.Length);
        if (!extend) selectionAnchor = caretPosition;
        blinkStart = Time.unscaledTime;
    }

    private void Insert(string s)
    {
        int a = Math.Min(caretPosition, selectionAnchor), b = Math.Max(caretPosition, selectionAnchor);
        // What fits in the limit is taken, however many characters came in the frame.
        int room = characterLimit - (value.Length - (b - a));
        if (room < 0) return;
        if (s.Length > room) s = s[..(room > 0 && char.IsHighSurrogate(s[room - 1]) ? room - 1 : room)];
        string next = value[..a] + s + value[b..];
        SetText(next, notify: true);
        caretPosition = selectionAnchor = a + s.Length;
        blinkStart = Time.unscaledTime;
    }

    public override void Draw(IRenderer r, RectF s, float scale)
    {
        bool focused = isFocused;
        r.FillRect(s, Effective, 6 * scale);
        r.StrokeRect(s, focused ? focusColor : new Color(0.78f, 0.8f, 0.83f, 1), (focused ? 2 : 1) * scale, 6 * scale);
        float size = fontSize * scale, pad = Padding(scale);
        float ty = s.y + (s.height - size) / 2;
        r.PushClip(s.Inset(2 * scale));
        if (value.Length == 0 && !focused)
            r.DrawText(placeholder, new Vector2(s.x + pad, ty), size, placeholderColor);
        if (focused && caretPosition != selectionAnchor)
        {
            int a = Math.Min(caretPosition, selectionAnchor), b = Math.Max(caretPosition, selectionAnchor);
            float x0 = r.MeasureText(value[..a], size).X, x1 = r.MeasureText(value[..b], size).X;
            r.FillRect(new RectF(s.x + pad + x0, ty, x1 - x0, size), selectionColor);
        }
        r.DrawText(value, new Vector2(s.x + pad, ty), size, textColor);
        float blink = (Time.unscaledTime - blinkStart) % 1.0f;
        // The caret shows for the first 0.55 s of each second: the frame that turns it on or off is asked for.
        if (focused) world.Pacing.WakeAt(Time.unscaledTime + (blink < 0.55f ? 0.55f : 1f) - blink);
        if (focused && blink < 0.55f)
        {
            float cx = s.x + pad + r.MeasureText(value[..caretPosition], size).X;
            r.FillRect(new RectF(cx, ty, Math.Max(1, 1.5f * scale), size), textColor);
        }
        r.PopClip();
    }
}
