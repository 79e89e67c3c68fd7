using Main.Model;
using Main.View;

namespace Voxiderm.Model;

/// <summary>The skin's own file: opened by name, saved whole (Save, Save As, --convert's output), and named again from the autosave.</summary>
public sealed class SkinFileStore(Character character)
{
    /// <summary>
    /// Writes the document as a PNG file to <paramref name="path"/>, flattened; as a layered file with its
    /// work layers when the name ends in .ora. Null when written, else the reason, which the error dialog shows.
    /// </summary>
    public string? Write(string path)
    {
        var document = character.document;
        string? failure = SkinFiles.TryWrite(path, OraFile.IsLayered(path) ? OraFile.Encode(document.ToLayered()) : document.EncodePng());
        if (failure == null) return null;
        character.Log.Error($"{path} cannot be written: {failure}");
        character.Tell(new SkinNotice.NotWritten(Path.GetFileName(path), failure));
        return failure;
    }

    /// <summary>
    /// Writes the document to <paramref name="path"/> as the skin's file: whole beside it, then
    /// renamed over the old one, which is unchanged when the write fails (the error dialog says
    /// why). The file is then the skin's, in the recent files, and nothing differs from it.
    /// </summary>
    public bool Save(string path)
    {
        if (Write(path) != null) return false;
        var document = character.document;
        // A save is no step: undo never takes a file back from being saved.
        if (OraFile.IsLayered(path)) character.file.SetLayered(path, document.ToLayered(), recorded: false);
        else character.file.Set(path, document.ToPicture(), document.arms, recorded: false);
        character.recent.Add(character.file.path!);
        character.Log.Info($"saved {path}");
        return true;
    }

    /// <summary>
    /// The skin's file as the autosave kept it: a file is read again so that the mark says whether
    /// the restored skin differs from it (one that cannot be read now counts as differing); a skin
    /// without one is compared with what it started as when that was kept, else with itself.
    /// </summary>
    public void Restore(AutosaveFile.Kept? kept)
    {
        var file = character.file;
        if (kept?.path is not { } path)
        {
            if (kept?.startedAs is { } startedAs) file.Clear(startedAs, recorded: false);
            else file.Clear(recorded: false);
            return;
        }
        if (OraFile.IsLayered(path))
        {
            if (OraFile.Read(path).skin is { } layered) file.SetLayered(path, layered, recorded: false);
            else file.SetUnread(path, recorded: false);
            return;
        }
        var read = character.import.File(path, SkinSource.CommandLine);
        if (read.image is { } image)
        {
            bool legacy = read.outcome.result == ImportResult.Loaded64x32;
            file.Set(path, image, legacy ? ArmVariant.Classic : ArmDetection.Detect(image), olderLayout: legacy, recorded: false);
        }
        else file.SetUnread(path, recorded: false);
    }

    /// <summary>
    /// Opens a layered file (.ora) named by the user, its work layers with it, as one step; a file it
    /// refuses changes nothing and the user is told why. True when opened.
    /// </summary>
    public bool OpenLayered(string path)
    {
        var read = OraFile.Read(path);
        if (read.skin is not { } skin)
        {
            character.Log.Error($"{path} is not used as a skin: {read.reason}");
            var (title, text) = OraFile.Wording(read, Path.GetFileName(path));
            character.Tell(new SkinNotice.LayeredRefused(title, text));
            return false;
        }
        var document = character.document;
        document.Change("Open " + Path.GetFileName(path), () =>
        {
            document.Replace(skin);
            character.file.SetLayered(path, skin, olderLayout: read.olderLayout);
        });
        character.recent.Add(character.file.path!);
        character.Log.Info($"opened {path}");
        return true;
    }

    /// <summary>What opening a skin file named by the user came to (read at its own size as the game's file is, then imported), without a dialog.</summary>
    public ImportOutcome Open(string path)
    {
        var outcome = character.ImportFile(path, SkinSource.CommandLine);
        if (outcome.loaded) character.Log.Info($"opened {path}");
        else character.Log.Error($"{path} is not used as a skin: {ImportMessages.Wording(outcome)?.text}");
        return outcome;
    }
}
