using Main.Controller;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Shell;

/// <summary>
/// The list of shortcuts at the smallest window and the reference size, as it is and three times as
/// long: walked with PageDown, the Down arrow or the wheel, every row comes wholly into view, and no
/// line of the list is ever drawn outside its card.
/// </summary>
public sealed class HelpListTests
{
    public static TheoryData<int, int, int, string> Cases()
    {
        var cases = new TheoryData<int, int, int, string>();
        foreach (var (w, hh) in new[] { (Look.MinWindowWidth, Look.MinWindowHeight), (1280, 800) })
            foreach (int copies in new[] { 1, 3 })
                foreach (var way in new[] { "PageDown", "Down", "Wheel" })
                    cases.Add(w, hh, copies, way);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryRowComesIntoViewAndNoneIsDrawnOutsideTheCard(int width, int height, int copies, string way)
    {
        var h = new EditorHarness(beforeFirstFrame: e =>
        {
            var host = (HeadlessHost)e.world.Host;
            (host.ScreenWidth, host.ScreenHeight) = (width, height);
        });
        h.Step();
        var rows = copies == 1 ? CommandTable.HelpRows
            : Enumerable.Range(1, copies).SelectMany(n => CommandTable.HelpRows.Select(r => ($"{r.keys} ({n})", $"{r.what} ({n})"))).ToList();
        SceneObject help = h.world.FindObjectOfType<ShortcutController>(includeInactive: true)!.helpPanel;
        if (copies > 1)
        {
            var canvases = help.transform.parent!;
            h.world.Call(() => help = HelpScreenBuilder.Build(canvases, rows));
        }
        h.world.Call(() => help.SetActive(true));
        h.Step(2);

        var card = help.GetComponentsInChildren<RectLayout>().Single(r => r.gameObject.name == "Help Card").screenRect;
        var list = help.GetComponentsInChildren<RectLayout>().Single(r => r.gameObject.name == "Shortcut List").screenRect;
        var bar = h.Toolbar().gameObject.GetComponentsInChildren<RectLayout>().Single(r => r.gameObject.name == "Command Bar").screenRect;
        Assert.True(card.y >= bar.yMax && card.yMax <= height, $"the card {card} reaches the command bar {bar} or leaves the window");

        var labels = help.GetComponentsInChildren<RectLayout>().Single(r => r.gameObject.name == "Shortcut List").gameObject.GetComponentsInChildren<Text>();
        Assert.Equal(rows.Count * 2, labels.Count);
        float scale = list.height / help.GetComponentsInChildren<RectLayout>().Single(r => r.gameObject.name == "Shortcut List").rect.height;
        // The lines the labels are drawn as.
        var pieces = labels.SelectMany(t => Text.Wrap(h.host.HeadlessRenderer, t.text, t.fontSize * scale, t.layout.screenRect.width)).ToHashSet();
        var seen = new HashSet<Text>();
        var outside = new List<string>();
        for (int step = 0; step < 4 * rows.Count && seen.Count < labels.Count; step++)
        {
            foreach (var (text, shown) in h.host.HeadlessRenderer.ShownTextLines.Where(l => pieces.Contains(l.text)))
            {
                if (shown.width <= 0 || shown.height <= 0) continue;
                if (shown.x < card.x || shown.y < card.y || shown.xMax > card.xMax || shown.yMax > card.yMax) outside.Add($"\"{text}\" at {shown}");
            }
            foreach (var t in labels)
                if (t.layout.screenRect.y >= list.y - 0.5f && t.layout.screenRect.yMax <= list.yMax + 0.5f) seen.Add(t);
            if (way == "Wheel")
            {
                h.host.MoveMouse(list.center);
                h.host.Scroll(-1);
                h.Step();
            }
            else h.Keys(way);
        }
        Assert.True(outside.Count == 0, "drawn outside the card:\n" + string.Join("\n", outside.Distinct().Take(10)));
        Assert.Equal(new List<string>(), labels.Except(seen).Select(t => t.text).ToList());
        Assert.True(help.activeSelf, "the keys that scroll closed the list");
    }
}
