using System.Globalization;
using System.Numerics;
using Main.Controller;
using Main.Model;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Tools
{
    /// <summary>
    /// The layers panel on the right, beside the texture view: the work layers, the top one first, each
    /// with a small preview, its name and its eye and lock, and the skin's own layers at the foot;
    /// a click on a row paints on that layer, a row dragged onto another moves it there. Below the rows,
    /// the chosen layer's name, opacity, blend and the part it covers, and the buttons New, Duplicate,
    /// Delete, Up, Down and Merge down. Every change is one step of the history, made by the document;
    /// an action the document would refuse (a 65th layer, a merge into a locked layer) is disabled.
    /// </summary>
    public sealed class LayersPanel : SceneElement
    {
        public const string ShownSetting = "LayersShown";
        public const int RowCount = 5;
        public const float OpacityStep = 0.1f;

        /// <summary>The skin, the click and the texture view the panel keeps beside; assigned in the scene.</summary>
        public Character character = null!;
        public SoundController sound = null!;
        public TextureViewController textureView = null!;

        /// <summary>The panel and its parts, made by its builder.</summary>
        public SceneObject panel = null!;
        public RectLayout panelLayout = null!;
        public Row[] rows = Array.Empty<Row>();
        public Row skinRow = null!;
        public InputField nameField = null!;
        public Text opacityText = null!;
        /// <summary>The opacity's slider: a drag along it, press to release, is one step.</summary>
        public RectLayout opacityTrack = null!, opacityFill = null!;
        public Button addButton = null!, duplicateButton = null!, deleteButton = null!, upButton = null!, downButton = null!, mergeButton = null!,
            lessOpaqueButton = null!, moreOpaqueButton = null!, blendButton = null!, coverButton = null!;
        /// <summary>The toolbar's button, whose ring shows that the panel is shown.</summary>
        public CircleButton button = null!;
        public Color rowColour, chosenRowColour;

        /// <summary>One row: the button over it, its preview, its name and its eye and lock.</summary>
        public sealed class Row
        {
            public Button body = null!;
            public RawImage preview = null!;
            public Text name = null!;
            public Button eye = null!, padlock = null!;
            public Texture2D? texture;
            /// <summary>The layer shown (null on the skin's row, or on an empty row).</summary>
            public WorkLayer? layer;
        }

        public bool isShown => panel.activeSelf;
        private SkinDocument document => character.document;
        private Settings store => world.Settings ??= new Settings(null, Log);

        // The index in the stack of the layer on the top row.
        private int top;
        private bool stale = true;
        private readonly HashSet<WorkLayer> stalePreviews = new();
        private Row? dragFrom;

        protected override void Start()
        {
            document.LayersChanged += MarkStale;
            document.Replaced += MarkStale;
            document.LayerTexelsChanged += PreviewsStale;
            document.Changed += SkinChanged;
            nameField.onSubmit += Rename;
            nameField.onEndEdit += Rename;
            Show(store.GetInt(ShownSetting) == 1);
        }

        protected override void OnDestroy()
        {
            document.LayersChanged -= MarkStale;
            document.Replaced -= MarkStale;
            document.LayerTexelsChanged -= PreviewsStale;
            document.Changed -= SkinChanged;
        }

        // Any change as drawn may be the skin's own: its row's preview is drawn again after the stroke.
        private void SkinChanged(IReadOnlyList<Texel> _) => skinPreviewStale = true;
        private bool skinPreviewStale = true;

        private void MarkStale() => stale = true;

        private void PreviewsStale(IReadOnlyList<WorkLayer> layers)
        {
            foreach (var l in layers) stalePreviews.Add(l);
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
            // The texture view and this panel share the window's right half, so neither reaches the pieces at the left.
            textureView.KeepBeside(shown ? panelLayout.sizeDelta.X + TextureViewController.Gap : 0);
            button.Mark(shown);
            stale = true;
            if (shown) Refresh();
        }

        protected override void Update()
        {
            if (!panel.activeInHierarchy) return;
            Dock();
            FollowDrag();
            FollowOpacityDrag();
            // The previews follow a stroke once it is over, not on each of its frames.
            if (stale || ((stalePreviews.Count > 0 || skinPreviewStale) && document.openLabel == null)) Refresh();
        }

        /// <summary>Beside the texture view, on its left, when it is shown; else at the window's right edge.</summary>
        private void Dock()
        {
            float x = -TextureViewController.Margin - (textureView.isShown ? textureView.width + 2 * TextureViewController.Margin + TextureViewController.Gap : 0);
            if (panelLayout.anchoredPosition.X != x) panelLayout.anchoredPosition = new Vector2(x, panelLayout.anchoredPosition.Y);
        }

        /// <summary>The rows, the chosen layer's fields and which buttons act, as the document is now.</summary>
        public void Refresh()
        {
            var stack = document.layers;
            var chosen = document.paintLayer;
            // The chosen layer stays in sight.
            int at = chosen == null ? -1 : IndexOf(chosen);
            top = Math.Clamp(top, Math.Min(stack.Count - 1, RowCount - 1), Math.Max(stack.Count - 1, 0));
            if (at >= 0 && at > top) top = at;
            if (at >= 0 && at < top - RowCount + 1) top = at + RowCount - 1;
            for (int k = 0; k < rows.Length; k++)
            {
                int index = top - k;
                var row = rows[k];
                var layer = index >= 0 && index < stack.Count ? stack[index] : null;
                row.body.gameObject.SetActive(layer != null);
                if (layer == null)
                {
                    row.layer = null;
                    continue;
                }
                bool moved = row.layer != layer;
                row.layer = layer;
                row.name.text = layer.name;
                SetLabel(row.eye, layer.visible ? "Hide" : "Show");
                row.eye.tooltip = layer.visible ? "Hide this layer" : "Show this layer";
                SetLabel(row.padlock, layer.locked ? "Unlock" : "Lock");
                row.padlock.tooltip = layer.locked ? "Unlock this layer" : "Lock this layer: nothing paints on it";
                row.name.color = layer.visible ? Look.DarkPanelText : Look.DarkPanelMutedText;
                row.body.GetComponent<Image>()!.color = layer == chosen ? chosenRowColour : rowColour;
                if (moved || stale || stalePreviews.Contains(layer)) ShowPreview(row, layer.Get);
            }
            if (skinPreviewStale || stale) ShowPreview(skinRow, document.GetSkin);
            skinPreviewStale = false;
            skinRow.body.GetComponent<Image>()!.color = chosen == null ? chosenRowColour : rowColour;
            stalePreviews.Clear();

            bool onLayer = chosen != null;
            if (!nameField.isFocused) nameField.text = chosen?.name ?? "";
            nameField.readOnly = !onLayer;
            opacityText.text = onLayer ? "Opacity " + Percent(chosen!.opacity) : "Opacity";
            opacityFill.sizeDelta = new Vector2(opacityTrack.sizeDelta.X * (onLayer ? chosen!.opacity : 0), opacityFill.sizeDelta.Y);
            SetLabel(blendButton, onLayer ? BlendName(chosen!.blend) : "Blend");
            SetLabel(coverButton, onLayer ? CoverName(chosen!.cover) : "Covers");
            bool room = stack.Count < SkinDocument.MaxLayers;
            addButton.interactable = room;
            duplicateButton.interactable = onLayer && room;
            deleteButton.interactable = onLayer;
            upButton.interactable = onLayer && at < stack.Count - 1;
            downButton.interactable = onLayer && at > 0;
            mergeButton.interactable = onLayer && (at == 0 || !stack[at - 1].locked);
            lessOpaqueButton.interactable = onLayer && chosen!.opacity > 0;
            moreOpaqueButton.interactable = onLayer && chosen!.opacity < 1;
            blendButton.interactable = coverButton.interactable = onLayer;
            stale = false;
        }

        private int IndexOf(WorkLayer layer)
        {
            var stack = document.layers;
            for (int i = 0; i < stack.Count; i++)
                if (stack[i] == layer) return i;
            return -1;
        }

        private static void SetLabel(Button b, string text) => b.gameObject.GetComponentInChildren<Text>(includeInactive: true)!.text = text;

        public static string Percent(float opacity) => ((int)MathF.Round(opacity * 100)).ToString(CultureInfo.InvariantCulture) + "%";

        public static string BlendName(LayerBlend blend) => blend switch
        {
            LayerBlend.Multiply => "Multiply",
            LayerBlend.Screen => "Screen",
            _ => "Normal",
        };

        public static string CoverName(LayerCover cover) => cover switch
        {
            LayerCover.Inner => "Inner",
            LayerCover.Clothing => "Clothing",
            _ => "Both",
        };

        /// <summary>A layer's colours (<paramref name="colourAt"/>) on its row, over the row's backing.</summary>
        private static void ShowPreview(Row row, Func<int, int, Color> colourAt)
        {
            row.texture ??= new Texture2D(SkinDocument.Size, SkinDocument.Size);
            var rgba = new byte[SkinDocument.Size * SkinDocument.Size * 4];
            for (int y = 0; y < SkinDocument.Size; y++)
                for (int x = 0; x < SkinDocument.Size; x++)
                {
                    var c = colourAt(x, y).ToColor32();
                    // Rows from the top, as the picture's are.
                    int k = (x + (SkinDocument.Size - 1 - y) * SkinDocument.Size) * 4;
                    (rgba[k], rgba[k + 1], rgba[k + 2], rgba[k + 3]) = (c.r, c.g, c.b, c.a);
                }
            row.texture.SetRgbaTopDown(rgba);
            row.preview.texture = row.texture;
        }

        // ------------------------------------------------------------ the rows

        /// <summary>A row's button: that layer is painted on.</summary>
        public void ClickRow(int k)
        {
            if (rows[k].layer is not { } layer) return;
            sound.PlayClickSound();
            Choose(layer);
        }

        public void ClickSkinRow()
        {
            sound.PlayClickSound();
            Choose(null);
        }

        private void Choose(WorkLayer? layer)
        {
            document.ChoosePaintLayer(layer);
            Refresh();
        }

        public void ClickEye(int k)
        {
            if (rows[k].layer is not { } layer) return;
            sound.PlayClickSound();
            document.SetLayerVisible(layer, !layer.visible);
            Refresh();
        }

        public void ClickLock(int k)
        {
            if (rows[k].layer is not { } layer) return;
            sound.PlayClickSound();
            document.SetLayerLocked(layer, !layer.locked);
            Refresh();
        }

        /// <summary>A press on a row begins a drag; released over another row, the layer moves to that row's place.</summary>
        private void FollowDrag()
        {
            var input = world.Input;
            if (input.mouseScrollDelta != 0 && RowAt(input.mousePosition) != null) Scroll(Math.Sign(input.mouseScrollDelta));
            if (input.GetMouseButtonDown(0)) dragFrom = Owns(input.GetMouseButtonDownPosition(0)) ? RowAt(input.GetMouseButtonDownPosition(0)) : null;
            if (dragFrom == null || !input.GetMouseButtonUp(0)) return;
            var from = dragFrom;
            dragFrom = null;
            if (from.layer is not { } layer) return;
            var to = RowAt(input.GetMouseButtonUpPosition(0));
            if (to == null || to == from) return;
            int target = to == skinRow ? 0 : to.layer is { } over ? IndexOf(over) : -1;
            if (target < 0) return;
            document.MoveLayer(layer, target);
            Refresh();
        }

        /// <summary>Whether a press at <paramref name="screenPoint"/> is the panel's: no dialog or other piece is over it there.</summary>
        private bool Owns(Vector2 screenPoint) => world.UI.Raycast(screenPoint) is { } hit && hit.transform.IsChildOf(panel.transform);

        private Row? RowAt(Vector2 screenPoint)
        {
            foreach (var row in rows)
                if (row.layer != null && row.body.gameObject.activeInHierarchy && row.body.GetComponent<RectLayout>()!.screenRect.Contains(screenPoint)) return row;
            return skinRow.body.GetComponent<RectLayout>()!.screenRect.Contains(screenPoint) ? skinRow : null;
        }

        private WorkLayer? opacityDragged;

        /// <summary>A press on the opacity's slider holds one step of the history open until the release; each move sets the opacity under the pointer.</summary>
        private void FollowOpacityDrag()
        {
            var input = world.Input;
            if (opacityDragged == null && input.GetMouseButtonDown(0) && document.paintLayer is { } layer && document.openLabel == null
                && opacityTrack.screenRect.Contains(input.GetMouseButtonDownPosition(0)) && Owns(input.GetMouseButtonDownPosition(0)))
            {
                opacityDragged = layer;
                document.Hold(SkinDocument.LayerOpacityLabel);
                OpacityAt(input.GetMouseButtonDownPosition(0).X);
            }
            if (opacityDragged == null) return;
            bool released = input.GetMouseButtonUp(0) || !input.GetMouseButton(0);
            OpacityAt(input.GetMouseButtonUp(0) ? input.GetMouseButtonUpPosition(0).X : input.mousePosition.X);
            if (!released) return;
            opacityDragged = null;
            document.Commit();
            Refresh();
        }

        private void OpacityAt(float x)
        {
            var s = opacityTrack.screenRect;
            float to = MathF.Round(Math.Clamp((x - s.x) / s.width, 0f, 1f) * 100) / 100;
            if (opacityDragged == null || !document.layers.Contains(opacityDragged) || to == opacityDragged.opacity) return;
            document.SetLayerOpacity(opacityDragged, to);
            Refresh();
        }

        /// <summary>Moves the rows shown by <paramref name="steps"/> (the wheel over the rows).</summary>
        public void Scroll(int steps)
        {
            top = Math.Clamp(top - steps, Math.Min(document.layers.Count - 1, RowCount - 1), Math.Max(document.layers.Count - 1, 0));
            stale = true;
        }

        // ------------------------------------------------------------ the chosen layer

        private void Rename(string text)
        {
            if (document.paintLayer is not { } layer || text == layer.name) return;
            document.RenameLayer(layer, text);
            Refresh();
        }

        public void ClickAdd()
        {
            if (document.layers.Count >= SkinDocument.MaxLayers) return;
            sound.PlayClickSound();
            document.AddLayer();
            Refresh();
        }

        public void ClickDuplicate()
        {
            if (document.paintLayer is not { } layer || document.layers.Count >= SkinDocument.MaxLayers) return;
            sound.PlayClickSound();
            document.DuplicateLayer(layer);
            Refresh();
        }

        public void ClickDelete()
        {
            if (document.paintLayer is not { } layer) return;
            sound.PlayClickSound();
            document.DeleteLayer(layer);
            Refresh();
        }

        public void ClickUp() => MoveBy(1);
        public void ClickDown() => MoveBy(-1);

        private void MoveBy(int by)
        {
            if (document.paintLayer is not { } layer) return;
            int to = IndexOf(layer) + by;
            if (to < 0 || to >= document.layers.Count) return;
            sound.PlayClickSound();
            document.MoveLayer(layer, to);
            Refresh();
        }

        public void ClickMergeDown()
        {
            if (document.paintLayer is not { } layer) return;
            int at = IndexOf(layer);
            if (at > 0 && document.layers[at - 1].locked) return;
            sound.PlayClickSound();
            document.MergeDown(layer);
            Refresh();
        }

        public void ClickLessOpaque() => OpacityBy(-OpacityStep);
        public void ClickMoreOpaque() => OpacityBy(OpacityStep);

        private void OpacityBy(float by)
        {
            if (document.paintLayer is not { } layer) return;
            // In steps of a tenth, so that ten clicks make it clear or whole again exactly.
            float to = Math.Clamp(MathF.Round((layer.opacity + by) * 10) / 10, 0f, 1f);
            if (to == layer.opacity) return;
            sound.PlayClickSound();
            document.SetLayerOpacity(layer, to);
            Refresh();
        }

        public void ClickBlend()
        {
            if (document.paintLayer is not { } layer) return;
            sound.PlayClickSound();
            document.SetLayerBlend(layer, (LayerBlend)(((int)layer.blend + 1) % 3));
            Refresh();
        }

        public void ClickCover()
        {
            if (document.paintLayer is not { } layer) return;
            sound.PlayClickSound();
            document.SetLayerCover(layer, (LayerCover)(((int)layer.cover + 1) % 3));
            Refresh();
        }
    }
}
