using Main;
using Main.Controller;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Authoring;

/// <summary>
/// Hands the components below the shell what they work with, once every screen is built and before
/// the scene's first creation hook: the model, the tools and the colours name no registry, so their
/// references are assigned here, from the registries the builders filled.
/// </summary>
public static class EditorWiring
{
    public static void Wire(SceneContext c)
    {
        var rc = c.controller;
        var view = c.view;
        var character = view.character;
        var sound = rc.sound;
        var gate = rc.gate;
        void Each<T>(Action<T> assign) where T : Component
        {
            foreach (var component in c.root.GetComponentsInChildren<T>(includeInactive: true)) assign(component);
        }

        // The gate of the tools: the panels that stop them.
        gate.colorPicker = view.colorPickerNew.gameObject;
        gate.bodyPartsViewer = view.bodyPartsViewer.gameObject;
        gate.newCharacter = view.newCharacter.gameObject;
        gate.exportCheck = view.exportCheck?.gameObject;
        rc.newCharacter.dialog = view.newCharacter.gameObject;

        // The model.
        character.randomSkin = rc.randomSkin;
        Each<AutoSaveController>(a => a.character = character);
        Each<DroppedSkinReceiver>(d => d.character = character);

        // The colours; the toolbar's colour button shows the paint colour and the second colour.
        rc.color.colorPickerNew = view.colorPickerNew;
        rc.color.sound = sound;
        rc.color.CurrentColorChanged += view.masterCavas.UpdateButtonColor;
        rc.color.SecondColorChanged += view.masterCavas.UpdateSecondColor;
        Each<ColorOptionCanvas>(o => (o.colorGridCanvas, o.colorPickerNew, o.sound) = (view.colorGridCanvas, view.colorPickerNew, sound));
        Each<ColorGridCanvas>(g => (g.color, g.sound) = (rc.color, sound));
        Each<ColorPickerNewCanvas>(p => (p.color, p.sound, p.paintedLayer) = (rc.color, sound, () => rc.edits.layer));
        Each<ColorPickerCanvas>(p => p.color = rc.color);
        void Swatch(ColorCell cell) => (cell.paint, cell.grid) = (rc.color, view.colorGridCanvas);
        Each<ColorCell>(Swatch);
        // The palette's cells are copies of a template kept out of the scene: the copies keep what it is handed.
        Each<ColorGrid>(g =>
        {
            Swatch(g.colorCellTemplate);
            g.paint = rc.color;
        });
        var replace = c.root.GetComponentsInChildren<FileCommands>(includeInactive: true).Single().replaceQuestion;
        Each<PalettePanel>(p => (p.color, p.character, p.sound, p.showError, p.askReplace) = (rc.color, character, sound, view.errorCanvas.ShowCustomError, replace.Ask));
        Each<RecentColorStrip>(s => s.color = rc.color);
        Each<LayersPanel>(p => (p.character, p.sound, p.textureView) = (character, sound, rc.textureView));

        // The tools.
        rc.bodyParts.viewer = view.bodyPartsViewer;
        Each<BodyPartsViewer>(v => (v.character, v.sound, v.bodyParts) = (character, sound, rc.bodyParts));
        Each<PaintTool>(t =>
        {
            (t.edits, t.color, t.gate) = (rc.edits, rc.color, gate);
            // Escape cancels a shape being drawn, or a line shown, before it asks whether to leave.
            rc.edits.cancels.Join(t.cancelOrder, t.CancelUnderWay);
        });
        // Escape drops a floating piece, then the selection, before a shape or a line.
        rc.edits.cancels.Join(CancelChain.Order.FloatingPaste, rc.selection.DropFloating);
        rc.edits.cancels.Join(CancelChain.Order.Selection, rc.selection.CancelFloatingOrSelection);
        Each<SpaceHand>(s => (s.gate, s.textureView) = (gate, rc.textureView));
        (rc.edits.character, rc.edits.clothing, rc.edits.color) = (character, rc.clothing, rc.color);
        Each<OrbitDrag>(d => (d.gate, d.textureView, d.camera) = (gate, rc.textureView, rc.camera));
        (rc.pose.character, rc.pose.edits) = (character, rc.edits);
        rc.modelLook.character = character;
        rc.clothing.character = character;
        (rc.camera.mainCamera, rc.camera.character, rc.camera.gate, rc.camera.textureView) = (view.camera, character, gate, rc.textureView);
        rc.undoRedo.character = character;
        (rc.textureView.edits, rc.textureView.gate, rc.textureView.sound) = (rc.edits, gate, sound);
        var history = c.root.GetComponentsInChildren<HistoryPanel>(includeInactive: true).FirstOrDefault();
        var palette = c.palette;
        var layersPanel = c.root.GetComponentsInChildren<LayersPanel>(includeInactive: true).FirstOrDefault();
        if (history != null) history.layers = layersPanel;
        rc.camera.panelsRight = () => layersPanel is { isShown: true } && layersPanel.panelLayout.screenRect.height > 0 ? layersPanel.panelLayout.screenRect.x : null;
        // The model is framed in the room the palette, docked beside the tools, leaves it; the history is a
        // short list over the room's top corner, which lets the model be painted below its rows.
        rc.camera.panelsLeft = () => palette is { isShown: true } ? palette.panel.GetComponent<RectLayout>()!.screenRect.xMax : 0;
        rc.textureView.besideLeft = () =>
        {
            float left = palette is { isShown: true } ? palette.panel.GetComponent<RectLayout>()!.screenRect.xMax : 0;
            if (history is { isOpen: true } && history.gameObject.GetComponent<RectLayout>() is { } h)
                left += h.screenRect.width + 2 * (h.screenRect.width / Math.Max(1, h.sizeDelta.X)) * history.gap;
            return left;
        };
        Each<CellHighlight>(h => (h.tools, h.gate, h.edits, h.textureView, h.character, h.mainCamera) = (rc.tools, gate, rc.edits, rc.textureView, character, view.camera));
        Each<TextureViewReadout>(r => r.character = character);

        // The selection: it, its tool, its outline on the model and its bar.
        (rc.edits.selection, rc.undoRedo.selection) = (rc.selection, rc.selection);
        (rc.selection.character, rc.selection.edits, rc.selection.gate, rc.selection.tool) = (character, rc.edits, gate, rc.select);
        (rc.select.selection, rc.select.edits, rc.select.gate, rc.select.textureView) = (rc.selection, rc.edits, gate, rc.textureView);
        Each<SelectionOutline>(o => (o.selection, o.character, o.clothing) = (rc.selection, character, rc.clothing));
        Each<SelectionBar>(b => (b.selection, b.character, b.textureView, b.gate) = (rc.selection, character, rc.textureView, gate));
        Each<TextureViewImage>(i => i.selection = rc.selection);
    }
}
