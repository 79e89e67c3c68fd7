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

    /// <summary>Typing and editing keys of this frame, while focused.</summary>
    internal void HandleKeys(Input input, IHost host)
    {
        bool ctrl = input.Control, shift = input.Shift;
        if (ctrl && input.GetKeyDown(KeyCode.A)) { selectionAnchor = 0; caretPosition = value.Length; return; }
        if (ctrl && (input.GetKeyDown(KeyCode.C) || input.GetKeyDown(KeyCode.X)) && caretPosition != selectionAnchor)
        {
            host.SetClipboardText(SelectedText);
            if (input.GetKeyDown(KeyCode.X) && !readOnly) Insert("");
            return;
        }
        if (ctrl && input.GetKeyDown(KeyCode.V) && !readOnly)
        {
            var clip = host.GetClipboardText() ?? "";
            Insert(new string(clip.Where(ch => !char.IsControl(ch) && (accepts == null || accepts(ch))).ToArray()));
            return;
        }
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter))
        {
            input.Use(KeyCode.Return);
            input.Use(KeyCode.KeypadEnter);
            onSubmit?.Invoke(value);
            if (!keepsFocusOnSubmit) world.UI.Unfocus();
            return;
        }
        if (input.GetKeyDown(KeyCode.Escape) && !keepsEscape)
        {
            world.UI.Unfocus();
            return;
        }
        if (input.GetKeyDown(KeyCode.Escape))
        {
            input.Use(KeyCode.Escape);
            onCancel?.Invoke(value);
            world.UI.Unfocus();
            return;
        }

        // Typed characters never carry Ctrl chords (those arrive as keys), so they are taken as they come.
        if (!readOnly && input.inputString.Length > 0)
        {
            var typed = new string(input.inputString.Where(ch => !char.IsControl(ch) && (accepts == null || accepts(ch))).ToArray());
            if (typed.Length > 0) Insert(typed);
        }

        foreach (var k in new[] { KeyCode.Backspace, KeyCode.Delete, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Home, KeyCode.End })
        {
            if (!Repeats(input, k)) continue;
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
            }
        }
    }

    // A held key acts at once, then after a short delay repeatedly.
    private bool Repeats(Input input, KeyCode k)
    {
        float now = Time.unscaledTime;
        if (input.GetKeyDown(k)) { repeatKey = k; repeatAt = now + 0.45f; return true; }
        if (repeatKey == k && input.GetKey(k) && now >= repeatAt) { repeatAt = now + 0.04f; return true; }
        return false;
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
        string next = value[..a] + s + value[b..];
        if (next.Length > characterLimit) return;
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
        if (focused && ((Time.unscaledTime - blinkStart) % 1.0f) < 0.55f)
        {
            float cx = s.x + pad + r.MeasureText(value[..caretPosition], size).X;
            r.FillRect(new RectF(cx, ty, Math.Max(1, 1.5f * scale), size), textColor);
        }
        r.PopClip();
    }
}
