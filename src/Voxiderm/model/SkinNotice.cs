namespace Voxiderm.Model
{
    /// <summary>
    /// What came of something done to the skin that the user is told about. The skin only reports
    /// it (<see cref="Character.Noticed"/>); the shell chooses the dialog.
    /// </summary>
    public abstract record SkinNotice
    {
        /// <summary>An import came to <paramref name="outcome"/> (a problem is shown; a loaded skin is not).</summary>
        public sealed record Imported(ImportOutcome outcome) : SkinNotice;

        /// <summary>
        /// A download by player name ended: <paramref name="outcome"/> is null when nothing came, or what
        /// importing it came to; <paramref name="status"/> is the status of an answer that brought no
        /// skin, 0 when the connection failed or timed out.
        /// </summary>
        public sealed record Downloaded(ImportOutcome? outcome, bool random, string name = "", int status = 0) : SkinNotice;

        /// <summary>None of the dropped files is a PNG image; the first is named.</summary>
        public sealed record NotAPng(string fileName) : SkinNotice;

        /// <summary>
        /// The game's skin folder <paramref name="folder"/> is not there below <paramref name="storageRoot"/>
        /// (null when there is no shared storage), so nothing was written to it.
        /// </summary>
        public sealed record NoGameFolder(string? storageRoot, string folder) : SkinNotice;

        /// <summary>The game's custom-skin file was written.</summary>
        public sealed record GameFileWritten : SkinNotice;

        /// <summary>The gallery did not take the skin, and why.</summary>
        public sealed record GalleryRefused(string reason) : SkinNotice;

        /// <summary>The skin went into the gallery album.</summary>
        public sealed record GallerySaved : SkinNotice;

        /// <summary>A layered file was not opened: the title and text of the message that says why.</summary>
        public sealed record LayeredRefused(string title, string text) : SkinNotice;

        /// <summary>A file was not written, and why.</summary>
        public sealed record NotWritten(string fileName, string reason) : SkinNotice;

        /// <summary>The autosave could not be written, and why (told once until it is written again).</summary>
        public sealed record AutosaveNotWritten(string fileName, string reason) : SkinNotice;

        /// <summary>The autosaved skin was read but could not be laid out on the model.</summary>
        public sealed record AutosaveNotRestored : SkinNotice;

        /// <summary>
        /// The last session's autosave or settings could not be used and were moved aside: what to tell
        /// of each (null when that one was fine).
        /// </summary>
        public sealed record KeptAside(string? autosave, string? settings) : SkinNotice;

        /// <summary>What the clipboard held could not be pasted, and why.</summary>
        public sealed record PasteRefused(string reason) : SkinNotice;

        /// <summary>An export to the game or the gallery ended, written or not (the rating may be offered).</summary>
        public sealed record ExportEnded : SkinNotice;
    }
}
