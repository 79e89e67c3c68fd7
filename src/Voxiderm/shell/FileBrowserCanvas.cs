using System.Numerics;
using Main;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Shell;

/// <summary>
/// The in-app file browser, the chooser when the desktop has none: the folders and the files of the
/// kind asked for (PNG images, unless told otherwise) of one folder in a scrolling list, with Up, Open
/// and Cancel. Clicking a folder enters it; clicking a file selects it, clicking it again or Open picks
/// it. To save, a name field beside the buttons holds the file's name (a file clicked gives its name)
/// and Save picks that name in the folder shown, with the kind's ending added when it has none of them;
/// a path typed there is read from the folder shown, and a folder typed is entered.
/// </summary>
public sealed class FileBrowserCanvas : ShellElement, IImagePicker, ISaveChooser
{
    public Text titleText = null!, pathText = null!, emptyText = null!, openLabel = null!;
    public InputField nameField = null!;
    public RectLayout list = null!;
    public Button[] rows = Array.Empty<Button>();
    public Text[] rowLabels = Array.Empty<Text>();
    public Image[] rowBackgrounds = Array.Empty<Image>(), rowIcons = Array.Empty<Image>();
    public Image scrollThumb = null!;
    public Button openButton = null!, upButton = null!;
    public Texture2D folderIcon = null!, fileIcon = null!;
    public Color rowColor, selectedColor;

    private readonly List<(string path, bool folder)> entries = new();
    private Action<string?>? pending;
    private string folder = "/";
    private string? selected;
    private int first;
    private bool saving;
    private FileType kind = FileType.Png;
    // The name field takes the focus in the browser's first frame, once it is enabled.
    private bool focusName;

    public string currentFolder => folder;
    public IReadOnlyList<(string path, bool folder)> Entries => entries;
    public string? Selected => selected;
    public bool isSaving => saving;

    public void Pick(string title, string mimeType, Action<string?> done) => Pick(title, FileType.Png, done);

    public void Pick(string title, FileType kind, Action<string?> done)
    {
        Ask(title, kind, done, saveAs: null);
        if (!Navigate(world.Services.Require<IAppSettings>().BrowserStartFolder)) Navigate("/");
    }

    public void PickSave(string title, string suggestedName, string folder, Action<string?> done) =>
        PickSave(title, suggestedName, folder, FileType.Png, done);

    public void PickSave(string title, string suggestedName, string folder, FileType kind, Action<string?> done)
    {
        Ask(title, kind, done, saveAs: suggestedName);
        if (!Navigate(folder) && !Navigate(world.Services.Require<IAppSettings>().BrowserStartFolder)) Navigate("/");
        focusName = true;
    }

    /// <summary>Opens the browser for a question; a second request replaces the first, which is answered as cancelled.</summary>
    private void Ask(string title, FileType of, Action<string?> done, string? saveAs)
    {
        var earlier = pending;
        pending = done;
        earlier?.Invoke(null);
        saving = saveAs != null;
        kind = of;
        emptyText.text = $"No folders or {kind.name} here.";
        titleText.text = title;
        openLabel.text = saving ? "Save" : "Open";
        gameObject.SetActive(true);
        nameField.gameObject.SetActive(saving);
        if (saveAs != null) nameField.text = saveAs;
    }

    /// <summary>Shows <paramref name="path"/>; false, with the old folder kept, when it cannot be listed.</summary>
    public bool Navigate(string path)
    {
        var found = new List<(string, bool)>();
        try
        {
            var dir = new DirectoryInfo(Path.GetFullPath(path));
            var options = new EnumerationOptions { IgnoreInaccessible = true, AttributesToSkip = FileAttributes.Hidden | FileAttributes.System };
            found.AddRange(dir.EnumerateDirectories("*", options)
                .Where(d => !d.Name.StartsWith('.'))
                .OrderBy(d => d.Name, StringComparer.CurrentCultureIgnoreCase)
                .Select(d => (d.FullName, true)));
            found.AddRange(dir.EnumerateFiles("*", options)
                .Where(f => !f.Name.StartsWith('.') && kind.Matches(f.Name))
                .OrderBy(f => f.Name, StringComparer.CurrentCultureIgnoreCase)
                .Select(f => (f.FullName, false)));
            folder = dir.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or System.Security.SecurityException)
        {
            Log.Info($"{path} cannot be listed: {e.Message}");
            return false;
        }
        entries.Clear();
        entries.AddRange(found);
        selected = null;
        first = 0;
        Refresh();
        return true;
    }

    public void ClickUp()
    {
        PlayClick();
        var parent = Directory.GetParent(Path.TrimEndingDirectorySeparator(folder));
        if (parent != null) Navigate(parent.FullName);
    }

    public void ClickOpen()
    {
        PlayClick();
        if (saving)
        {
            if (ChosenName() is not { } typed) return;
            // A path may be typed, as in desktop save dialogs: from the folder shown, from "/" or from "~".
            string full;
            try { full = Path.GetFullPath(Path.Combine(folder, typed)); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                scene.view.errorCanvas.ShowCustomError("Can't Save There", $"{typed} is not a file name this system can use.");
                return;
            }
            // A folder typed is entered, and the name is typed again there.
            if (typed.EndsWith('/') || Directory.Exists(full))
            {
                if (Navigate(Path.TrimEndingDirectorySeparator(full))) nameField.text = "";
                else scene.view.errorCanvas.ShowCustomError("Can't Save There", $"The folder {full} cannot be opened.");
                return;
            }
            string? into = Path.GetDirectoryName(full);
            if (into == null || !Directory.Exists(into))
            {
                scene.view.errorCanvas.ShowCustomError("Can't Save There", $"The folder {into ?? full} does not exist.");
                return;
            }
            Finish(kind.WithEnding(full));
        }
        else if (selected != null) Finish(selected);
    }

    /// <summary>The name or path typed to save under, "~" read as the home folder; null while none is typed.</summary>
    private string? ChosenName()
    {
        string name = nameField.text.Trim();
        if (name.Length == 0 || name == "." || name == "..") return null;
        if (name == "~" || name.StartsWith("~/")) name = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) + name[1..];
        return name;
    }

    public void ClickCancel()
    {
        PlayClick();
        Finish(null);
    }

    /// <summary>The row's entry: a folder is entered, a file selected, a selected file picked.</summary>
    public void ClickRow(int row)
    {
        int index = first + row;
        if (index >= entries.Count) return;
        PlayClick();
        var (path, isFolder) = entries[index];
        if (isFolder) Navigate(path);
        else if (selected == path) Finish(path);
        else
        {
            selected = path;
            if (saving) nameField.text = Path.GetFileName(path);
            Refresh();
        }
    }

    /// <summary>Scrolls the list by whole rows.</summary>
    public void Scroll(int rowsDown)
    {
        int max = Math.Max(0, entries.Count - rows.Length);
        int next = Math.Clamp(first + rowsDown, 0, max);
        if (next == first) return;
        first = next;
        Refresh();
    }

    protected override void Update()
    {
        var input = Input;
        if (focusName)
        {
            focusName = false;
            world.UI.Focus(nameField);
        }
        if (input.mouseScrollDelta != 0 && list.screenRect.Contains(input.mousePosition))
            Scroll(input.mouseScrollDelta > 0 ? -3 : 3);
        if (world.UI.focused != null) return;
        if (input.GetKeyDown(KeyCode.Escape))
        {
            // Taken here, so the editor does not read it again as its own Escape once the browser is closed.
            input.Use(KeyCode.Escape);
            ClickCancel();
        }
        else if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter)) ClickOpen();
        else if (input.GetKeyDown(KeyCode.Backspace)) ClickUp();
        else if (input.GetKeyDown(KeyCode.PageDown)) Scroll(rows.Length);
        else if (input.GetKeyDown(KeyCode.PageUp)) Scroll(-rows.Length);
    }

    private void Finish(string? path)
    {
        gameObject.SetActive(false);
        var done = pending;
        pending = null;
        done?.Invoke(path);
    }

    private void PlayClick() => scene.controller.sound.PlayClickSound();

    private void Refresh()
    {
        pathText.text = Shorten(folder, 72);
        emptyText.gameObject.SetActive(entries.Count == 0);
        for (int r = 0; r < rows.Length; r++)
        {
            int index = first + r;
            bool used = index < entries.Count;
            rows[r].gameObject.SetActive(used);
            if (!used) continue;
            var (path, isFolder) = entries[index];
            rowLabels[r].text = Path.GetFileName(Path.TrimEndingDirectorySeparator(path));
            rowIcons[r].sprite = isFolder ? folderIcon : fileIcon;
            rowBackgrounds[r].color = path == selected ? selectedColor : rowColor;
        }
        ShowOpenState();
        upButton.interactable = Directory.GetParent(Path.TrimEndingDirectorySeparator(folder)) != null;

        // The thumb shows which part of the list is in view.
        bool scrolls = entries.Count > rows.Length;
        scrollThumb.transform.parent!.gameObject.SetActive(scrolls);
        if (scrolls)
        {
            var t = scrollThumb.layout;
            float track = list.sizeDelta.Y;
            float size = Math.Max(24, track * rows.Length / entries.Count);
            t.sizeDelta = new Vector2(t.sizeDelta.X, size);
            t.anchoredPosition = new Vector2(t.anchoredPosition.X, (track - size) * first / Math.Max(1, entries.Count - rows.Length));
        }
    }

    /// <summary>Open acts on a selected file; Save on a typed name.</summary>
    public void ShowOpenState()
    {
        bool ready = saving ? ChosenName() != null : selected != null;
        openButton.interactable = ready;
        // A button that cannot act yet is shown faded.
        if (openButton.GetComponent<Image>() is { } openImage)
            openImage.color = new Color(openImage.color.r, openImage.color.g, openImage.color.b, ready ? 1 : 0.45f);
    }

    /// <summary>A long path keeps its end, where the folders the user is in are named.</summary>
    public static string Shorten(string path, int maxChars) =>
        path.Length <= maxChars ? path : "…" + path[^(maxChars - 1)..];
}
