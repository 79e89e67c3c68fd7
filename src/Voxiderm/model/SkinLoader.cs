using Main.Model;
using Voxiderm.Engine;

namespace Voxiderm.Model;

/// <summary>
/// Puts a skin brought in from outside into the document, as one labelled transaction: its texels,
/// the arms they were painted for and the file the skin then belongs to. It also brings back the
/// default skin and the autosave's skin, and tells the shell what came of an import.
/// </summary>
public sealed class SkinLoader(Character character)
{
    public const string MessageLoaded64x32 = "New Skin Loaded: 64x32", MessageLoaded64x64 = "New Skin Loaded: 64x64";
    public const string DefaultSkinLabel = "New skin";

    private SkinDocument document => character.document;

    /// <summary>
    /// How the history names a skin brought in: a file opened or picked by its name ("Open
    /// work1.png"), a download by the player's ("Download Notch"), the game's skin as such.
    /// </summary>
    public static string LabelOf(ImportOutcome imported) => (imported.source, imported.fileName) switch
    {
        (SkinSource.Picture or SkinSource.CommandLine, { Length: > 0 } name) => "Open " + name,
        (SkinSource.Picture, _) => "Import a picture",
        (SkinSource.CommandLine, _) => "Open a skin file",
        (SkinSource.GameFile, _) => "Import the game's skin",
        (SkinSource.Online, { Length: > 0 } name) => "Download " + Path.GetFileNameWithoutExtension(name),
        (SkinSource.Online, _) => "Download a skin",
        _ => DefaultSkinLabel,
    };

    /// <summary>
    /// Puts an accepted import in the document, as one transaction that replaces the whole skin: the
    /// image, the arms it was painted for (a 64x32 skin has classic arms, a 64x64 one those its
    /// texels tell, see <see cref="ArmDetection"/>), and the skin's file, <paramref name="path"/> when it is
    /// a PNG (a skin read from a JPEG has no file to write back to), else none. A refused import
    /// changes nothing. Gives the outcome.
    /// </summary>
    public ImportOutcome Load(ImportedSkin imported, string? path = null)
    {
        if (imported.image is not { } image) return imported.outcome;
        bool legacy = imported.outcome.result == ImportResult.Loaded64x32;
        bool png = path != null && path.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
        // One transaction: its undo brings the file before it back too.
        document.Change(LabelOf(imported.outcome), () =>
        {
            document.Replace(image, legacy ? ArmVariant.Classic : ArmDetection.Detect(image));
            if (png) character.file.Set(path!, image, document.arms, olderLayout: legacy);
            else character.file.Clear();
        });
        if (png) character.recent.Add(character.file.path!);
        character.Log.Info(legacy ? MessageLoaded64x32 : MessageLoaded64x64);
        return imported.outcome;
    }

    /// <summary>The default skin again, with the arms its texels tell: one transaction that replaces the whole skin, which then has no file.</summary>
    public void LoadDefaultSkin() => document.Change(DefaultSkinLabel, () =>
    {
        character.LoadSteveSkin();
        character.file.Clear();
    });

    /// <summary>
    /// The autosave read back: <paramref name="image"/> (64x64) in the document with <paramref name="armsOf"/>'s
    /// arms, as writes that are no step of the history (the skin it begins with). A 64x32 one is
    /// converted as an import of that layout is, with classic arms. The work layers <paramref name="layersOf"/>
    /// gives for those arms (kept beside the autosave, or null) then replace it, with the ids the history names.
    /// </summary>
    public void RestoreSkin(IPixels image, Func<ArmVariant> armsOf, Func<ArmVariant, LayeredSkin?>? layersOf = null)
    {
        bool own = document.openLabel == null;
        bool legacy = image.height == LegacySkin.Height;
        if (legacy) document.Replace(LegacySkin.Convert(image)!, ArmVariant.Classic);
        else document.Replace(image, armsOf());
        if (!legacy && layersOf?.Invoke(document.arms) is { } layered) document.Replace(layered, keepIds: true);
        // Ended here, so that no later change takes the restore up as a step of its own.
        if (own) document.Commit();
    }

    /// <summary>Reports what came of an import (the shell shows a problem); true when the skin was loaded.</summary>
    public bool Report(ImportOutcome outcome)
    {
        character.Tell(new SkinNotice.Imported(outcome));
        return outcome.loaded;
    }
}
