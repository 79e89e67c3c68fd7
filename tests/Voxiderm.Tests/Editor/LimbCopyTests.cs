using System.Numerics;
using Main.Controller;
using Main.Model;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Tests.Editor;

public class LimbCopyTests
{
    /// <summary>A skin whose every texel is its own opaque colour, with the arms <paramref name="arms"/>.</summary>
    private static EditorHarness EveryTexelItsOwn(ArmVariant arms)
    {
        var h = new EditorHarness();
        h.Load(EditorHarness.EveryTexelItsOwn());
        if (h.character.arms.variant != arms) h.Keys("A");
        Assert.Equal(arms, h.character.arms.variant);
        return h;
    }

    private static Button PanelButton(EditorHarness h, string name) =>
        h.editor.view.bodyPartsViewer.gameObject.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == name);

    private static IEnumerable<Pixel> CellsOf(EditorHarness h, string part) =>
        h.character.bodyParts.Where(f => f.transform.parent!.gameObject.name is var n && (n == part || n == part + "Cloth"))
            .SelectMany(f => Enumerable.Range(0, f.width).SelectMany(i => Enumerable.Range(0, f.height).Select(j => f.GetPixel(i, j))));

    private static Vector3 Standing(EditorHarness h, Pixel p) => h.character.transform.InverseTransformPoint(p.transform.Position);

    [Fact]
    public void TheCopySwitchSaysWhichCopyTheButtonsMake()
    {
        var h = EveryTexelItsOwn(ArmVariant.Classic);
        h.Keys("H");
        var button = PanelButton(h, "Button Copy Mirrored");
        var label = button.gameObject.GetComponentInChildren<Text>()!;
        var shown = new List<(bool, string)> { (h.editor.view.bodyPartsViewer.mirroredCopy, label.text) };
        for (int k = 0; k < 2; k++)
        {
            h.Click(button);
            shown.Add((h.editor.view.bodyPartsViewer.mirroredCopy, label.text));
        }
        Assert.Equal(new[] { (false, BodyPartsViewer.AsItIs), (true, BodyPartsViewer.Mirrored), (false, BodyPartsViewer.AsItIs) }, shown);
    }

    [Theory]
    [InlineData("rightArm", ArmVariant.Classic, false)]
    [InlineData("rightArm", ArmVariant.Classic, true)]
    [InlineData("leftArm", ArmVariant.Slim, false)]
    [InlineData("leftArm", ArmVariant.Slim, true)]
    [InlineData("rightLeg", ArmVariant.Classic, true)]
    [InlineData("leftLeg", ArmVariant.Classic, false)]
    public void ALimbCopiedOntoItsTwinFromThePanelIsOneUndoStep(string limb, ArmVariant arms, bool mirrored)
    {
        var h = EveryTexelItsOwn(arms);
        var cells = h.character.cells;
        var before = cells.Snapshot();
        string twin = SkinLayout.TwinOf(limb);

        h.Keys("H");
        if (mirrored) h.Click(PanelButton(h, "Button Copy Mirrored"));
        h.Click(PanelButton(h, "Button Copy " + limb));
        h.Click(PanelButton(h, "Button OK"));
        Assert.Equal(arms, h.character.arms.variant);

        var source = CellsOf(h, limb).ToList();
        var parts = SkinLayout.ModelWith(arms);
        Texel TopOf(string part, bool clothing) => SkinLayout.Faces(parts.Single(p => p.name == part), clothing)
            .Where(f => f.side == FaceSide.Top).Select(f => new Texel(f.skinX, f.skinY)).Single();
        var changed = new HashSet<Texel>();
        foreach (var cell in CellsOf(h, twin))
        {
            var (x, y) = SkinCells.TexelOf(cell);
            changed.Add(new Texel(x, y));
            Color expected;
            if (mirrored)
            {
                // The source cell standing where this one stands reflected in the model's middle.
                var at = Standing(h, cell);
                var reflected = new Vector3(-at.X, at.Y, at.Z);
                var from = source.Where(s => s.isClothing == cell.isClothing).MinBy(s => Vector3.Distance(Standing(h, s), reflected))!;
                Assert.True(Vector3.Distance(Standing(h, from), reflected) < 0.05f); // a hair apart on the clothing, which stands out a little more on the left leg
                expected = from.GetColor();
            }
            else
            {
                // The same place of the source's unwrap: the twin's picture moved onto the limb's.
                Texel to = TopOf(twin, cell.isClothing), of = TopOf(limb, cell.isClothing);
                expected = before[x - to.x + of.x, y - to.y + of.y];
            }
            Assert.Equal(expected, cell.GetColor());
        }
        var after = cells.Snapshot();
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++)
                if (!changed.Contains(new Texel(x, y))) Assert.Equal(before[x, y], after[x, y]);

        h.Keys("Ctrl+Z");
        Assert.Equal(before, cells.Snapshot());
        h.Keys("Ctrl+Y");
        Assert.Equal(after, cells.Snapshot());
    }
}
