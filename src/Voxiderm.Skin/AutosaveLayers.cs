namespace Voxiderm.Skin
{
    /// <summary>
    /// The work layers of the autosaved skin, in a layered file beside autosave.png (which holds the
    /// skin as drawn): the skin's own texels, its arms and every work layer with its properties and
    /// id, as <see cref="OraFile"/> writes them, with the fingerprint of the autosave it belongs to
    /// (see <see cref="AutosaveHistory.Fingerprint(IPixels, ArmVariant)"/>) in its stack. A restart
    /// takes the layers up only for that autosave; without them the skin shows as it was drawn.
    /// </summary>
    public static class AutosaveLayers
    {
        public const string FileName = "autosave-layers.ora";

        /// <summary>The file for <paramref name="skin"/>, whose autosave has <paramref name="fingerprint"/>.</summary>
        public static byte[] Encode(LayeredSkin skin, byte[] fingerprint) => OraFile.Encode(skin, fingerprint);

        /// <summary>
        /// The layered skin kept in <paramref name="folder"/> for the autosave of <paramref name="fingerprint"/>
        /// (the autosave just read, with its arms); null, with a line in the log, when there is none, it
        /// cannot be read, or it belongs to another skin (a crash between the autosave's writes). Its
        /// layers keep their ids, which the undo history kept beside the autosave names.
        /// </summary>
        public static LayeredSkin? Read(string folder, byte[] fingerprint, ILog log)
        {
            string file = Path.Combine(folder, FileName);
            const string Without = "the autosaved skin is shown as it was drawn, without its layers";
            var read = OraFile.Read(file);
            switch (read.problem)
            {
                case OraProblem.None: break;
                case OraProblem.Missing: return null;
                default:
                    log.Error($"The layers {file} are not used, {read.reason}; {Without}.");
                    return null;
            }
            if (read.fingerprint == null || !read.fingerprint.AsSpan().SequenceEqual(fingerprint))
            {
                log.Info($"The layers {file} are not used, they belong to another skin than the autosave; {Without}.");
                return null;
            }
            return read.skin;
        }
    }
}
