namespace Voxiderm.Skin
{
    /// <summary>
    /// What a file (or, for a skin without one, the skin it started as) holds, as far as the mark
    /// is concerned: its texels as they were read or written, the arms they were painted for, and
    /// whether it is in the older 64x32 layout. Unknown texels (a file that could not be read) make
    /// the skin differ from it whatever it shows. One object stands for one file for the whole run,
    /// so a save updates it for every step of the history that names that file.
    /// </summary>
    public sealed class FileContents
    {
        public const int Size = SkinLayout.Size;

        /// <summary>The texels, x + 64 y with rows from the bottom as the cells count them; null when unknown.</summary>
        public Color32[]? texels { get; private set; }
        public ArmVariant arms { get; private set; }
        public bool olderLayout { get; private set; }
        /// <summary>
        /// For a layered file, what tells its work layers apart (<see cref="LayersOf"/>): a rename or a
        /// hidden layer painted makes the skin differ from it though it draws the same. Null for a flat file.
        /// </summary>
        public byte[]? layers { get; private set; }

        /// <summary>Raised when a save or a read gave the file other contents.</summary>
        public event Action? Updated;

        public FileContents(Color32[]? texels, ArmVariant arms, bool olderLayout, byte[]? layers = null)
        {
            if (texels != null && texels.Length != Size * Size) throw new ArgumentException("A skin has 64x64 texels.", nameof(texels));
            this.texels = texels;
            this.arms = arms;
            this.olderLayout = olderLayout;
            this.layers = layers;
        }

        /// <summary>What a layered file of <paramref name="skin"/> holds: the skin as drawn, its arms and its layers.</summary>
        public static FileContents Of(LayeredSkin skin, bool olderLayout = false)
        {
            var flat = Of(skin.Flatten(), skin.arms, olderLayout);
            flat.layers = LayersOf(skin);
            return flat;
        }

        /// <summary>The skin's own texels and each layer, its properties and texels; not the layer painted on, nor the ids, which a file does not keep.</summary>
        public static byte[] LayersOf(LayeredSkin skin) =>
            AutosaveHistory.Fingerprint(new LayeredSkin(skin.skin, skin.arms, skin.layers.Select(l => l with { id = 0 }).ToList()));

        public static FileContents Of(IPixels image, ArmVariant arms, bool olderLayout = false)
        {
            var texels = new Color32[Size * Size];
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                    texels[x + y * Size] = image.GetPixel32(x, y);
            return new FileContents(texels, arms, olderLayout);
        }

        /// <summary>What <paramref name="document"/> holds now, as a file would hold it, with its arms.</summary>
        public static FileContents Of(SkinDocument document)
        {
            var texels = new Color32[Size * Size];
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                    texels[x + y * Size] = document.Get(x, y).ToColor32();
            return new FileContents(texels, document.arms, false);
        }

        public static FileContents Unread() => new(null, ArmVariant.Classic, false);

        /// <summary>Whether both hold the same known texels, arms and layout.</summary>
        public bool Same(FileContents other) =>
            texels != null && other.texels != null && arms == other.arms && olderLayout == other.olderLayout && texels.AsSpan().SequenceEqual(other.texels)
            && (layers == null) == (other.layers == null) && (layers == null || layers.AsSpan().SequenceEqual(other.layers));

        /// <summary>The file now holds <paramref name="now"/> (it was saved, or read again).</summary>
        public void Update(FileContents now)
        {
            texels = now.texels;
            arms = now.arms;
            olderLayout = now.olderLayout;
            layers = now.layers;
            Updated?.Invoke();
        }
    }

    /// <summary>
    /// Which file the skin belongs to: its full path (null for a skin without one, "Untitled") and
    /// what it holds. A record never changes; the contents it names may be updated by a save.
    /// </summary>
    public sealed record FileState(string? path, FileContents contents)
    {
        public string? name => path == null ? null : Path.GetFileName(path);
    }
}
