using System.Numerics;
using Main.Controller;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Authoring;

/// <summary>
/// The small menu of the house button: the start view and the six views from the keyboard, each
/// row naming its key. It drops down below the command bar at the house button; a click beside
/// it or Escape closes it.
/// </summary>
public static class ViewMenuBuilder
{
    public const float Width = 260, RowHeight = 36;

    /// <param name="anchorX">The house button's left edge, from the middle of the window's top edge in canvas units.</param>
    /// <param name="top">The top of the menu, in canvas units from the window's top edge.</param>
    public static SceneObject Build(SceneContext c, float anchorX, float top)
    {
        var screen = Ui.Screen("Views Menu", c.canvases, dim: false);
        screen.SetActive(false);
        void Close() => screen.SetActive(false);
        var outside = Ui.Node("Outside", screen.transform);
        outside.AddComponent<Image>().color = Color.Clear;
        var cancel = outside.AddComponent<Button>();
        cancel.AddListener(Close);

        var rows = new List<(string label, Command command, Action look)>
        {
            ("Start view", CommandTable.Home, c.controller.camera.ResetView),
        };
        foreach (var (command, yaw, pitch) in CameraController.Views)
            rows.Add((command.label, command, () => c.controller.camera.SetView(yaw, pitch)));

        var panel = Ui.Node("Views Panel", screen.transform, r => r.At(new(0.5f, 0), new(0, 0), new(anchorX, top), new(Width, rows.Count * RowHeight + 12)));
        var back = panel.AddComponent<Image>();
        (back.shape, back.radius, back.color) = (ImageShape.Rounded, 12, new Color(Look.Toolbar.r, Look.Toolbar.g, Look.Toolbar.b, 1));
        var buttons = new List<Button>();
        for (int k = 0; k < rows.Count; k++)
        {
            var (label, command, look) = rows[k];
            float y = 6 + k * RowHeight;
            var row = Ui.Node("View " + label, panel.transform, r => r.At(new(0, 0), new(0, 0), new(6, y), new(Width - 12, RowHeight - 2)));
            var face = row.AddComponent<Image>();
            (face.shape, face.radius, face.color) = (ImageShape.Rounded, 8, Look.ToolbarButton);
            var button = row.AddComponent<Button>();
            button.AddListener(() =>
            {
                c.controller.sound.PlayClickSound();
                look();
                Close();
            });
            Ui.Label(row.transform, label, Look.SmallSize, TextAnchor.MiddleLeft, r => r.Stretch(12, 0, 100, 0), Look.DarkPanelText);
            Ui.Label(row.transform, command.keyLabel, Look.SmallSize, TextAnchor.MiddleRight, r => r.Stretch(120, 0, 12, 0), Look.DarkPanelMutedText);
            buttons.Add(button);
        }
        var keys = Ui.Keys(screen, cancel);
        keys.buttons.AddRange(buttons);
        return screen;
    }
}
