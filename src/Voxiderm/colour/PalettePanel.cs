using Main.Model;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Platform;

namespace Voxiderm.Colour
{
    /// <summary>
    /// The palette panel beside the tool column, shown and hidden by its toolbar button and its key,
    /// hidden at the first start and then as the user left it (kept in the stored settings). It shows
    /// the user's palette ("Mine"), whose swatches the user adds (the paint colour), removes and drags
    /// into another order, loads from a palette file and saves to one; or the colours of the skin
    /// ("This skin", most used first), which may be saved too. A click on a swatch paints with it.
    /// </summary>
    public sealed class PalettePanel : SceneElement
    {
        public const string ShownSetting = "PaletteShown";
        public const string OpenTitle = "Open a palette", SaveTitle = "Save the palette as", UntitledName = "Palette";
        public const string OpenFailedTitle = "Can't Open the Palette", SaveFailedTitle = "Palette Not Saved";

        /// <summary>The paint colour (and the user's palette it keeps), the skin, the click, and how the shell tells and asks the user; assigned in the scene.</summary>
        public ColorController color = null!;
        public Character character = null!;
        public SoundController sound = null!;
        /// <summary>Shows a message with a title and a text (the error dialog).</summary>
        public Action<string, string> showError = null!;
        /// <summary>Asks whether the file at the path may be replaced; the action follows a yes.</summary>
        public Action<string, Action> askReplace = null!;

        /// <summary>The panel, its swatches and its parts, made by its builder.</summary>
        public SceneObject panel = null!;
        public PaletteSwatches swatches = null!;
        public Text readout = null!;
        public Button mineTab = null!, skinTab = null!, addButton = null!, removeButton = null!, loadButton = null!, saveButton = null!;
        /// <summary>The toolbar's button, whose ring shows that the panel is shown.</summary>
        public CircleButton button = null!;

        /// <summary>Whether the user's palette is shown (else the skin's colours).</summary>
        public bool showsMine { get; private set; } = true;
        public bool isShown => panel.activeSelf;

        /// <summary>The skin's colours with their counts, as of the last look at the skin.</summary>
        public IReadOnlyList<(Color32 colour, int texels)> skinColours => skin;

        private List<(Color32 colour, int texels)> skin = new();
        private Color32[] skinList = Array.Empty<Color32>();
        private bool skinStale = true;
        // What the read-out says when the pointer is over no swatch, after an action.
        private string? message;
        private string? lastFolder;

        private Settings store => world.Settings ??= new Settings(null, Log);
        private UserPalette palette => color.Palette;

        protected override void Awake()
        {
            swatches.onClick += ClickSwatch;
            swatches.onMove += MoveSwatch;
        }

        // Read on the first frame, so a test may hand the world its settings before it.
        protected override void Start()
        {
            palette.Changed += PaletteChanged;
            character.document.Changed += SkinChanged;
            character.document.Replaced += SkinReplaced;
            ShowTab(mine: true);
            Show(store.GetInt(ShownSetting) == 1);
        }

        protected override void OnDestroy()
        {
            color.Palette.Changed -= PaletteChanged;
            character.document.Changed -= SkinChanged;
            character.document.Replaced -= SkinReplaced;
        }

        private void SkinChanged(IReadOnlyList<Texel> _) => skinStale = true;
        private void SkinReplaced() => skinStale = true;

        private void PaletteChanged()
        {
            changes++;
            if (!showsMine) return;
            swatches.colours = palette.Colours;
            if (swatches.chosen >= palette.Colours.Count) swatches.chosen = -1;
            ShowButtons();
        }

        /// <summary>The toolbar's button and the key.</summary>
        public void ClickButton()
        {
            sound.PlayClickSound();
            Toggle();
        }

        public void Toggle()
        {
            Show(!panel.activeSelf);
            store.SetInt(ShownSetting, panel.activeSelf ? 1 : 0);
        }

        private void Show(bool shown)
        {
            panel.SetActive(shown);
            button.Mark(shown);
        }

        public void ClickMine()
        {
            sound.PlayClickSound();
            ShowTab(mine: true);
        }

        public void ClickSkin()
        {
            sound.PlayClickSound();
            ShowTab(mine: false);
        }

        private void ShowTab(bool mine)
        {
            showsMine = mine;
            message = null;
            swatches.chosen = -1;
            swatches.reorderable = mine;
            if (!mine) LookAtSkin();
            swatches.colours = mine ? palette.Colours : skinList;
            changes++;
            ShowButtons();
        }

        private void LookAtSkin()
        {
            skin = SkinColours.Of(character.document);
            skinList = skin.Select(s => s.colour).ToArray();
            skinStale = false;
            changes++;
        }

        protected override void Update()
        {
            if (!panel.activeInHierarchy) return;
            // The skin is looked at again once a stroke is over, not on each of its frames.
            if (!showsMine && skinStale && character.document.openLabel == null)
            {
                LookAtSkin();
                swatches.colours = skinList;
                if (swatches.chosen >= skinList.Length) swatches.chosen = -1;
                ShowButtons();
            }
            // Worded again only when what it says may have changed, not on every frame.
            var now = (swatches.hovered, swatches.chosen, message, changes);
            if (now == described) return;
            described = now;
            readout.text = Describe();
        }

        // What the read-out last said it from; the count of changes to the colours shown stands for them.
        private (int, int, string?, int) described = (-2, -2, null, -1);
        private int changes;

        /// <summary>The read-out: the swatch pointed at, else what was last done, else the swatch last clicked, else what the grid holds.</summary>
        private string Describe()
        {
            var shown = swatches.colours;
            int index = swatches.hovered >= 0 || message != null ? swatches.hovered : swatches.chosen;
            if (index >= 0 && index < shown.Count)
            {
                var c = shown[index];
                string text = $"#{c.r:X2}{c.g:X2}{c.b:X2}" + (c.a < 255 ? $", {c.a * 100 / 255}% opaque" : "");
                return showsMine ? text : $"{text}, {skin[index].texels} texel{(skin[index].texels == 1 ? "" : "s")}";
            }
            if (message != null) return message;
            int n = shown.Count;
            return showsMine
                ? n == 0 ? "Empty: + adds the paint colour" : $"{n} colour{(n == 1 ? "" : "s")}; drag one to move it"
                : n == 0 ? "The skin has no colours" : $"{n} colour{(n == 1 ? "" : "s")} of this skin, most used first";
        }

        private void ClickSwatch(int index)
        {
            swatches.chosen = index;
            message = null;
            color.ChooseColor(swatches.colours[index].ToColor());
            ShowButtons();
        }

        private void MoveSwatch(int from, int to)
        {
            palette.Move(from, to);
            swatches.chosen = to;
            ShowButtons();
        }

        /// <summary>Add (+): the paint colour goes at the end of the user's palette (a colour there already is ringed instead).</summary>
        public void ClickAdd()
        {
            sound.PlayClickSound();
            var c = color.currentColor.ToColor32();
            if (!showsMine) ShowTab(mine: true);
            int at = IndexOf(palette.Colours, c);
            if (at < 0 && palette.isFull)
            {
                message = $"The palette is full: it holds {PaletteFile.MaxColours:N0} colours";
                return;
            }
            if (at < 0)
            {
                palette.Add(c);
                at = palette.Colours.Count - 1;
                message = null;
            }
            else message = "That colour is in the palette already";
            swatches.chosen = at;
            swatches.Reveal(at);
            ShowButtons();
        }

        /// <summary>Remove (−): the swatch last clicked leaves the user's palette.</summary>
        public void ClickRemove()
        {
            sound.PlayClickSound();
            int at = swatches.chosen;
            if (!showsMine || at < 0 || at >= palette.Colours.Count) return;
            swatches.chosen = -1;
            palette.RemoveAt(at);
            message = null;
            ShowButtons();
        }

        private static int IndexOf(IReadOnlyList<Color32> list, Color32 c)
        {
            for (int k = 0; k < list.Count; k++)
                if (list[k] == c) return k;
            return -1;
        }

        public void ClickLoad()
        {
            sound.PlayClickSound();
            world.Services.Require<IImagePicker>().Pick(OpenTitle, PaletteFile.Kind, OnLoadPicked);
        }

        /// <summary>The chooser's answer: a palette file's colours become the user's palette; anything else is explained and changes nothing.</summary>
        public void OnLoadPicked(string? path)
        {
            if (string.IsNullOrEmpty(path)) return;
            lastFolder = Path.GetDirectoryName(Path.GetFullPath(path));
            string name = Path.GetFileName(path);
            if (PaletteFile.Read(path, out var problem) is not { } colours)
            {
                showError(OpenFailedTitle, $"{name} cannot be opened as a palette: {problem} Your palette is as it was.");
                return;
            }
            palette.Replace(colours);
            ShowTab(mine: true);
            message = $"{colours.Count} colour{(colours.Count == 1 ? "" : "s")} from {name}";
        }

        public void ClickSave()
        {
            sound.PlayClickSound();
            if (swatches.colours.Count == 0) return;
            string folder = lastFolder ?? world.Services.Require<IAppSettings>().BrowserStartFolder;
            string suggested = (showsMine ? UntitledName : $"{Path.GetFileNameWithoutExtension(character.file.name ?? "Skin")} colours") + PaletteFile.Kind.extensions[0];
            world.Services.Require<ISaveChooser>().PickSave(SaveTitle, suggested, folder, PaletteFile.Kind, OnSavePicked);
        }

        /// <summary>
        /// The save chooser's answer: the palette shown is written in the format of the name's ending
        /// (".gpl" is added to a name without one of the palette endings); another file already there
        /// is replaced only when the user says so.
        /// </summary>
        public void OnSavePicked(string? chosen)
        {
            if (string.IsNullOrWhiteSpace(chosen)) return;
            string path = Path.GetFullPath(PaletteFile.Kind.WithEnding(chosen));
            var colours = swatches.colours.ToArray();
            if (File.Exists(path)) askReplace(path, () => Write(path, colours));
            else Write(path, colours);
        }

        private void Write(string path, IReadOnlyList<Color32> colours)
        {
            string name = Path.GetFileName(path);
            try
            {
                AtomicFile.WriteAllText(path, PaletteFile.Write(colours, PaletteFile.FormatOf(path), Path.GetFileNameWithoutExtension(path)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"palette {path} not written: {e.Message}");
                showError(SaveFailedTitle, $"{name} could not be written: {e.Message}");
                return;
            }
            lastFolder = Path.GetDirectoryName(path);
            message = $"Saved as {name}";
        }

        /// <summary>Remove acts on a swatch of the user's palette; Save on a palette with colours. A button that cannot act is faded.</summary>
        private void ShowButtons()
        {
            Enable(removeButton, showsMine && swatches.chosen >= 0);
            Enable(saveButton, swatches.colours.Count > 0);
            Tab(mineTab, showsMine);
            Tab(skinTab, !showsMine);
        }

        private static void Enable(Button b, bool on)
        {
            b.interactable = on;
            if (b.GetComponent<Image>() is { } face) face.color = new Color(face.color.r, face.color.g, face.color.b, on ? 1 : 0.4f);
        }

        // The tab shown is lit as the accent, the other as the toolbar's buttons.
        private static void Tab(Button b, bool on)
        {
            if (b.GetComponent<Image>() is { } face) face.color = on ? Look.Accent : Look.ToolbarButton;
        }
    }
}
