using System.Buffers.Binary;
using System.Security.Cryptography;
using static Voxiderm.Skin.Tests.LayerFixtures;

namespace Voxiderm.Skin.Tests;

/// <summary>The undo history and the layers kept beside the autosave: layer steps written and read back, and the earlier forms still read.</summary>
public sealed class LayerHistoryFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("voxiderm-layer-history-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    private sealed class Log : ILog
    {
        public readonly List<string> infos = new(), errors = new();
        public void Info(string text) => infos.Add(text);
        public void Error(string text) => errors.Add(text);
    }

    /// <summary>What a file can hold of a state: the skin's own and each layer's texels at 8 bits, the properties, ids and the layer painted on.</summary>
    private static string Kept(SkinDocument d)
    {
        var l = d.ToLayered();
        return string.Join("\n", new[] { $"{l.arms} {l.paintLayer} {Convert.ToHexString(SHA256.HashData(l.skin.ToRgbaTopDown()))}" }
            .Concat(l.layers.Select(s => $"{s.id} {s.properties} {Convert.ToHexString(SHA256.HashData(s.picture.ToRgbaTopDown()))}")));
    }

    [Fact]
    public void LayerStepsKeptBesideTheAutosaveAreTakenUpAfterARestartAndUndoAndRedoThere()
    {
        var history = new SkinHistory();
        var d = ThreeLayers(history);
        d.DeleteLayer(d.layers[0]);
        d.RenameLayer(d.layers[0], "Schattierung – ½");
        d.MergeDown(d.layers[1]);
        Paint(d, d.layers[0], Cloth, new Color(0.1f, 0.2f, 0.3f, 0.4f));
        d.DuplicateLayer(d.layers[0]);
        d.Change("Arms", () => d.SetArms(ArmVariant.Slim));
        d.Apply(history.Undo()!, forward: false);             // one step left to redo
        // A drag under way at the tick is kept as the newest step.
        d.Hold(SkinDocument.LayerOpacityLabel);
        d.SetLayerOpacity(d.layers[1], 0.4f);

        // What an autosave writes: the skin as drawn, its layers beside it, and the history.
        var drawn = d.ToPicture();
        var autosave = AutosaveHistory.Fingerprint(drawn, d.arms);
        File.WriteAllBytes(Path.Combine(folder, AutosaveLayers.FileName), AutosaveLayers.Encode(d.ToLayered(), autosave));
        var kept = AutosaveHistory.Take(history, d.Pending());
        File.WriteAllBytes(Path.Combine(folder, AutosaveHistory.FileName), AutosaveHistory.Encode(kept, AutosaveHistory.Fingerprint(d.ToLayered())));
        d.Commit();
        Assert.Equal(0, history.RedoCount);

        // The next start: the layers for that autosave, then the history for the skin with them.
        var log = new Log();
        var restored = new SkinDocument();
        restored.Replace(drawn, d.arms);
        restored.Replace(AutosaveLayers.Read(folder, autosave, log)!, keepIds: true);
        restored.Commit();                                     // the skin the history begins with
        Assert.Equal(Kept(d), Kept(restored));
        var read = AutosaveHistory.Read(folder, AutosaveHistory.Fingerprint(restored.ToLayered()), log)!;
        Assert.Empty(log.errors);
        Assert.Equal(kept.undo.Select(s => s.label), read.undo.Select(s => s.label));
        var again = new SkinHistory();
        again.Resume(read);

        // Every step back leads both to the same states, and so does every step on.
        var states = new List<string>();
        while (history.Undo() is { } step)
        {
            d.Apply(step, forward: false);
            restored.Apply(again.Undo()!, forward: false);
            Assert.Equal(Kept(d), Kept(restored));
            states.Add(Kept(d));
        }
        Assert.Null(again.Undo());
        Assert.Empty(restored.layers);
        while (again.Redo() is { } step) restored.Apply(step, forward: true);
        while (history.Redo() is { } step) d.Apply(step, forward: true);
        Assert.Equal(Kept(d), Kept(restored));
    }

    [Fact]
    public void LayersKeptForAnotherAutosaveOrDamagedAreNotUsedAndTheLogSaysWhy()
    {
        var d = ThreeLayers();
        var autosave = AutosaveHistory.Fingerprint(d.ToPicture(), d.arms);
        string file = Path.Combine(folder, AutosaveLayers.FileName);
        var log = new Log();

        Assert.Null(AutosaveLayers.Read(folder, autosave, log));       // none kept: nothing to say
        File.WriteAllBytes(file, AutosaveLayers.Encode(d.ToLayered(), AutosaveHistory.Fingerprint(Filled(new Color32(1, 2, 3, 255)), d.arms)));
        Assert.Null(AutosaveLayers.Read(folder, autosave, log));
        Assert.Contains("another skin", Assert.Single(log.infos));
        File.WriteAllBytes(file, "not a zip"u8.ToArray());
        Assert.Null(AutosaveLayers.Read(folder, autosave, log));
        Assert.Contains("not an OpenRaster file", Assert.Single(log.errors));
        Assert.Empty(log.infos.Skip(1));
    }

    [Theory]
    [InlineData("/skins/shaded.ora", true)]
    [InlineData("/skins/shaded.PNG", true)]
    [InlineData("/skins/shaded.txt", false)]
    public void TheAutosaveNamesALayeredFileAsItNamesAPng(string path, bool named)
    {
        var skin = Filled(new Color32(1, 2, 3, 255));
        var fingerprint = AutosaveHistory.Fingerprint(skin, ArmVariant.Classic);
        File.WriteAllBytes(Path.Combine(folder, AutosaveFile.FileName), AutosaveFile.Encode(new FileState(path, FileContents.Unread()), fingerprint));
        var log = new Log();
        Assert.Equal(named ? path : null, AutosaveFile.Read(folder, skin, ArmVariant.Classic, log)?.path);
        Assert.Equal(named ? 0 : 1, log.errors.Count);
    }

    // ------------------------------------------------------------ the earlier forms

    private static readonly byte[] Fingerprint = SHA256.HashData("a skin"u8);

    /// <summary>A file of one of the earlier forms holding one step that paints texel 5 from clear to red; <paramref name="first"/> is its label's length or, before labels, its kind of change.</summary>
    private static byte[] Earlier(string magic, byte first, byte[] label, bool fileByte)
    {
        var w = new List<byte>();
        w.AddRange(System.Text.Encoding.ASCII.GetBytes(magic));
        w.AddRange(Fingerprint);
        w.AddRange([1, 0, 0, 0]);                       // one undo step, no redo
        w.Add(first);
        w.AddRange([0, 0, 1, 0]);                       // classic arms before and after, one texel
        if (fileByte) w.Add(0);
        w.AddRange(label);
        w.AddRange([5, 0]);
        foreach (var c in new[] { Color.Clear, Color.Red })
            foreach (var f in new[] { c.r, c.g, c.b, c.a })
            {
                var b = new byte[4];
                BinaryPrimitives.WriteSingleLittleEndian(b, f);
                w.AddRange(b);
            }
        w.AddRange(SHA256.HashData(w.ToArray()));
        return w.ToArray();
    }

    public static TheoryData<string, string> Forms => new() { { "VXHIST03", "Pencil" }, { "VXHIST02", "Arms" }, { "VXHIST01", "Arms" } };

    [Theory]
    [MemberData(nameof(Forms))]
    public void TheEarlierFormsAreStillRead(string magic, string label)
    {
        var bytes = magic == "VXHIST03" ? Earlier(magic, 6, "Pencil"u8.ToArray(), fileByte: true)
            : Earlier(magic, 2, [], fileByte: magic == "VXHIST02");   // kind 2 is the arms switched
        File.WriteAllBytes(Path.Combine(folder, AutosaveHistory.FileName), bytes);
        var log = new Log();
        var kept = AutosaveHistory.Read(folder, Fingerprint, log);
        Assert.Empty(log.errors);
        var step = Assert.Single(kept!.undo);
        Assert.Equal((label, new Texel(5, 0), Color.Red, (LayerChange?)null), (step.label, step.TexelAt(0), step.After(0), step.layers));
    }

    private static LayerProperties Named(string name) => new(name);

    /// <summary>Layer parts no document makes, each of which a file must not be taken up with.</summary>
    public static TheoryData<string> Malformed => new() { "two layers of one id", "painting a layer not in the stack", "texels of layer 0" };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void AHistoryWithMalformedLayerStepsIsNotTakenUp(string what)
    {
        var stack = new List<LayerEntry> { new(1, Named("A")), new(2, Named("B")) };
        LayerChange layers = what switch
        {
            "two layers of one id" => new(stack, [new(1, Named("A")), new(1, Named("B"))], 1, 1, []),
            "painting a layer not in the stack" => new(stack, stack.Take(1).ToList(), 1, 2, []),
            _ => new(null, null, 0, 0, [new LayerTexels(0, [5], [Color.Clear], [Color.Red])]),
        };
        var step = new CellChange("Layer", [], [], [], ArmVariant.Classic, ArmVariant.Classic, layers: layers);
        var good = new CellChange("Layer", [], [], [], ArmVariant.Classic, ArmVariant.Classic,
            layers: new LayerChange(stack, stack.Take(1).ToList(), 2, 1, [new LayerTexels(2, [5], [Color.Red], [Color.Clear])]));
        var log = new Log();

        File.WriteAllBytes(Path.Combine(folder, AutosaveHistory.FileName), AutosaveHistory.Encode(new KeptHistory([good], []), Fingerprint));
        Assert.NotNull(AutosaveHistory.Read(folder, Fingerprint, log));
        File.WriteAllBytes(Path.Combine(folder, AutosaveHistory.FileName), AutosaveHistory.Encode(new KeptHistory([good, step], []), Fingerprint));
        Assert.Null(AutosaveHistory.Read(folder, Fingerprint, log));
        Assert.Contains("malformed", Assert.Single(log.errors));
    }
}
