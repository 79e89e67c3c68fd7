using Main;
using Main.Controller;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Shell;

/// <summary>
/// The history panel: every state of the skin the history reaches, one row each, the skin it began
/// with at the top and the newest step at the bottom, each step under its label; the state the skin
/// is in is marked, the steps to redo are dimmed. A click on a row takes the skin there (undoing or
/// redoing every step between); the wheel scrolls the list. It is docked at the right, left of the
/// texture view while that is shown.
/// </summary>
/// <remarks>
/// <para>
/// Only the rows in view exist: a few rows in fixed places, which show the steps from
/// <see cref="firstShown"/> on, so a history of ten thousand steps costs what one of ten does. What
/// they show is written when the history, the scroll, the selection or the pointer over them changed.
/// </para>
/// <para>
/// It has the keys from its opening or a press on it until a press elsewhere, Escape (which closes
/// it) or a dialog over it: Up and Down move the selection (the focus ring), Page Up and Page Down a
/// list's worth, Home and End to the first and the last state, Enter goes to the state selected.
/// Every other key stays the editor's.
/// </para>
/// </remarks>
public sealed class HistoryPanel : ShellElement
{
    /// <summary>The label of the first row: the skin the history began with (the oldest it still reaches).</summary>
    public const string StartLabel = "Start";

    public const int WheelRows = 3;

    /// <summary>The rows in their fixed places, top first, as the builder made them.</summary>
    public Button[] rows = Array.Empty<Button>();
    public Text[] rowNumbers = Array.Empty<Text>(), rowLabels = Array.Empty<Text>();
    public ListMarks marks = null!;
    /// <summary>The panel's backing, as tall as its header and the rows used.</summary>
    public FittedBacking backing = null!;
    public RectLayout list = null!;
    public Text count = null!;
    /// <summary>The command bar's button, whose ring shows that the panel is open.</summary>
    public CircleButton button = null!;
    public float rowHeight = 26, margin = 14, gap = 10, header = 44, pad = 8;

    public Color labelColor = Look.DarkPanelText, currentLabel = Look.AccentText, numberColor = Look.DarkPanelMutedText;
    public Color redoLabel = new(Look.DarkPanelMutedText.r, Look.DarkPanelMutedText.g, Look.DarkPanelMutedText.b, 0.5f);

    private UndoRedoController undoRedo => scene.controller.undoRedo;
    private SkinHistory history => undoRedo.History;

    private int first, selected, hovered = -1, shownTotal = -1;
    private bool keys, dirty = true;
    private long shownVersion = -1;
    // The labels as they fit a row, by label: most steps share a few labels.
    private readonly Dictionary<string, string> fitted = new();
    private float fittedScale;

    public bool isOpen => gameObject.activeSelf;

    /// <summary>How many rows there are: the state the history began with, then one a step.</summary>
    public int RowCount => history.StepCount + 1;

    /// <summary>The row of the state the skin is in.</summary>
    public int currentRow => history.position;

    /// <summary>The row at the top of the list.</summary>
    public int firstShown => first;

    /// <summary>The row the keys would go to (the focus ring's, while the panel has the keys).</summary>
    public int selectedRow => selected;

    /// <summary>Whether the panel has the keys now: it took them and no dialog or text field has them instead.</summary>
    public bool hasKeys => keys && isOpen && world.UI.focused == null && world.UI.keyboardScope == null;

    /// <summary>What row <paramref name="row"/> is called: <see cref="StartLabel"/> for the first, else its step's label.</summary>
    public string LabelOf(int row) => row == 0 ? StartLabel : history.StepAt(row - 1).label;

    /// <summary>The command bar's button and the key.</summary>
    public void Toggle()
    {
        if (isOpen) Close();
        else Open();
    }

    /// <summary>Opens the panel with the keys, the selection on the state the skin is in and that row in view.</summary>
    public void Open()
    {
        // Shown as it should be in the frame it opens, before its own first frame.
        Dock();
        gameObject.SetActive(true);
        button.MarkSelected();
        keys = true;
        Follow();
        Show();
    }

    public void Close()
    {
        gameObject.SetActive(false);
        button.MarkDeselected();
        keys = false;
        hovered = -1;
    }

    /// <summary>Takes the skin to the state of <paramref name="row"/>, as that many undos or redos would.</summary>
    public void GoTo(int row)
    {
        if (row < 0 || row >= RowCount) return;
        undoRedo.GoTo(row);
        selected = row;
        dirty = true;
    }

    /// <summary>A click on the row in place <paramref name="place"/>: the panel takes the keys and the skin goes to that row's state.</summary>
    public void ClickRow(int place)
    {
        int row = first + place;
        if (row >= RowCount) return;
        scene.controller.sound.PlayClickSound();
        keys = true;
        GoTo(row);
    }

    /// <summary>Scrolls the list by whole rows, down when positive.</summary>
    public void ScrollBy(int by) => ScrollTo(first + by);

    private void ScrollTo(int top)
    {
        int next = Math.Clamp(top, 0, Math.Max(0, RowCount - rows.Length));
        if (next == first) return;
        first = next;
        dirty = true;
    }

    /// <summary>Moves the selection to <paramref name="row"/> and scrolls as little as brings it into view.</summary>
    public void Select(int row)
    {
        selected = Math.Clamp(row, 0, RowCount - 1);
        Reveal(selected);
        dirty = true;
    }

    private void Reveal(int row)
    {
        if (row < first) ScrollTo(row);
        else if (row >= first + rows.Length) ScrollTo(row - rows.Length + 1);
    }

    /// <summary>The selection back on the state the skin is in, and that in view.</summary>
    private void Follow()
    {
        shownVersion = history.version;
        selected = currentRow;
        ScrollTo(first);
        Reveal(selected);
        dirty = true;
    }

    protected override void Update()
    {
        var input = Input;
        // A press anywhere gives the keys to the panel when it lands on it, else takes them away.
        for (int b = 0; b < 3; b++)
            if (input.GetMouseButtonDown(b)) keys = Over(input.GetMouseButtonDownPosition(b));
        if (input.mouseScrollDelta != 0 && Over(input.mousePosition) && list.screenRect.Contains(input.mousePosition))
            ScrollBy(input.mouseScrollDelta > 0 ? -WheelRows : WheelRows);
        int over = list.screenRect.Contains(input.mousePosition) ? (int)((input.mousePosition.Y - list.screenRect.y) / (rowHeight * Scale)) : -1;
        if (over >= rows.Length) over = -1;
        if (over != hovered) (hovered, dirty) = (over, true);
        // Before the editor's shortcuts read them (the canvases come before them): Escape closes the panel, not the editor.
        if (hasKeys) HandleKeys(input);
        if (history.version != shownVersion) Follow();
    }

    /// <summary>Whether the panel is what the pointer meets at <paramref name="point"/>.</summary>
    private bool Over(System.Numerics.Vector2 point) => world.UI.Raycast(point)?.transform.IsChildOf(transform) == true;

    private void HandleKeys(Input input)
    {
        int page = Math.Max(1, rows.Length - 1);
        foreach (var (key, to) in new[]
        {
            (KeyCode.UpArrow, selected - 1), (KeyCode.DownArrow, selected + 1), (KeyCode.PageUp, selected - page),
            (KeyCode.PageDown, selected + page), (KeyCode.Home, 0), (KeyCode.End, RowCount - 1),
        })
        {
            if (!input.GetKeyDown(key)) continue;
            input.Use(key);
            Select(to);
        }
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter))
        {
            input.Use(KeyCode.Return);
            input.Use(KeyCode.KeypadEnter);
            GoTo(selected);
        }
        if (input.GetKeyDown(KeyCode.Escape))
        {
            input.Use(KeyCode.Escape);
            Close();
        }
    }

    // After the frame's updates: the history and the texture view as they left them.
    protected override void LateUpdate()
    {
        Dock();
        if (history.version != shownVersion) Follow();
        int ringRow = hasKeys && selected >= first && selected < first + rows.Length ? selected - first : -1;
        if (ringRow != marks.ringRow) (marks.ringRow, dirty) = (ringRow, true);
        if (dirty) Show();
    }

    /// <summary>The layers panel, docked left of the texture view; assigned in the scene.</summary>
    public LayersPanel? layers;

    /// <summary>At the window's right edge, or left of the texture view while that is shown, and left of the layers panel while that is.</summary>
    private void Dock()
    {
        var views = scene.controller.textureView;
        float right = margin + (views.isShown ? views.panel.GetComponent<RectLayout>()!.sizeDelta.X + gap : 0);
        if (layers is { isShown: true }) right += layers.panelLayout.sizeDelta.X + gap;
        var layout = gameObject.GetComponent<RectLayout>()!;
        if (layout.anchoredPosition.X != -right) layout.anchoredPosition = new System.Numerics.Vector2(-right, layout.anchoredPosition.Y);
    }

    private void Show()
    {
        dirty = false;
        int total = RowCount, position = currentRow;
        for (int k = 0; k < rows.Length; k++)
        {
            int row = first + k;
            bool used = row < total;
            rows[k].interactable = used;
            rows[k].GetComponent<HitArea>()!.live = used;
            string number = used && row > 0 ? row.ToString() : "", label = used ? Fit(LabelOf(row)) : "";
            if (rowNumbers[k].text != number) rowNumbers[k].text = number;
            if (rowLabels[k].text != label) rowLabels[k].text = label;
            // A label cut short is read whole on its tooltip.
            rows[k].tooltip = used && label != LabelOf(row) ? LabelOf(row) : null;
            bool current = used && row == position, redo = used && row > position;
            rowLabels[k].color = current ? currentLabel : redo ? redoLabel : labelColor;
            rowNumbers[k].color = current ? currentLabel : redo ? redoLabel : numberColor;
        }
        backing.height = header + Math.Min(total, rows.Length) * rowHeight + pad;
        marks.markedRow = position >= first && position < first + rows.Length ? position - first : -1;
        marks.hoverRow = hovered >= 0 && first + hovered < total ? hovered : -1;
        if (total != shownTotal) count.text = total == 1 ? "no steps yet" : total == 2 ? "1 step" : $"{total - 1} steps";
        shownTotal = total;
        marks.shownFrom = (float)first / total;
        marks.shownPart = Math.Min(1, (float)rows.Length / total);
    }

    /// <summary>Window pixels a canvas unit.</summary>
    private float Scale => gameObject.GetComponentInParent<Canvas>()?.scale ?? 1;

    /// <summary>The label shortened with "…" to what its row holds.</summary>
    private string Fit(string label)
    {
        var r = world.Host.Renderer;
        if (r == null) return label;
        var text = rowLabels[0];
        // The label's own width, as the builder sized it: known before the rows are first laid out.
        float scale = Scale, size = text.fontSize * scale, width = text.layout.sizeDelta.X * scale;
        if (scale != fittedScale || fitted.Count > 512)
        {
            fitted.Clear();
            fittedScale = scale;
        }
        if (fitted.TryGetValue(label, out var fit)) return fit;
        fit = label;
        if (r.MeasureText(label, size).X > width)
        {
            int n = label.Length - 1;
            while (n > 1 && r.MeasureText(label[..n] + "…", size).X > width) n--;
            fit = label[..n].TrimEnd() + "…";
        }
        fitted[label] = fit;
        return fit;
    }
}
