using Voxiderm.Engine;

namespace Voxiderm.Colour
{
    /// <summary>
    /// The last colours painted with, most recent first, each once, at most <see cref="Capacity"/>.
    /// Kept in the stored settings as "RecentColor0".. "RecentColor7", each a colour's bytes packed
    /// as one integer (red in the top byte, alpha in the lowest), so they are there at the next start.
    /// </summary>
    public sealed class RecentColorList
    {
        public const int Capacity = 8;
        public const string KeyPrefix = "RecentColor";

        private readonly List<Color32> colors = new();
        private readonly Settings store;

        public RecentColorList(Settings store)
        {
            this.store = store;
            for (int k = 0; k < Capacity && store.HasKey(KeyPrefix + k); k++)
            {
                var c = Unpack(store.GetInt(KeyPrefix + k));
                if (!colors.Contains(c)) colors.Add(c);
            }
        }

        public IReadOnlyList<Color32> Colors => colors;

        /// <summary>Puts <paramref name="color"/> (as bytes) first; false when it was first already.</summary>
        public bool Remember(Color color)
        {
            var c = color.ToColor32();
            if (colors.Count > 0 && colors[0] == c) return false;
            colors.Remove(c);
            colors.Insert(0, c);
            if (colors.Count > Capacity) colors.RemoveRange(Capacity, colors.Count - Capacity);
            store.SetInts(colors.Select((v, k) => KeyValuePair.Create(KeyPrefix + k, Pack(v))));
            return true;
        }

        public static int Pack(Color32 c) => unchecked((c.r << 24) | (c.g << 16) | (c.b << 8) | c.a);

        public static Color32 Unpack(int v) => new((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }
}
