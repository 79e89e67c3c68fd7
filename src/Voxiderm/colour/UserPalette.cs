using System.Globalization;
using Voxiderm.Engine;

namespace Voxiderm.Colour
{
    /// <summary>
    /// The user's own palette: its colours in the user's order, at most <see cref="PaletteFile.MaxColours"/>,
    /// the 56 of <see cref="Main.View.ColorGrid.Codes"/> until the user changes it. Kept in the stored
    /// settings as one text, "Palette", of "RRGGBBAA" codes separated by spaces, written at each change,
    /// so it is there at the next start.
    /// </summary>
    public sealed class UserPalette
    {
        public const string SettingKey = "Palette";

        private readonly List<Color32> colours = new();
        private readonly Settings store;

        /// <summary>Raised after every change of the colours or their order.</summary>
        public event Action? Changed;

        public UserPalette(Settings store)
        {
            this.store = store;
            if (store.HasText(SettingKey))
            {
                // A code that cannot be read (a hand-edited file) is left out; the rest is the palette.
                foreach (var code in store.GetString(SettingKey).Split(' ', StringSplitOptions.RemoveEmptyEntries).Take(PaletteFile.MaxColours))
                    if (code.Length == 8 && HexCode.TryParse(code, out var c)) colours.Add(c.ToColor32());
            }
            else colours.AddRange(Default);
        }

        /// <summary>The palette a first start has: the 56 ready colours.</summary>
        public static IReadOnlyList<Color32> Default { get; } = Main.View.ColorGrid.Codes.Select(code =>
        {
            HexCode.TryParse(code, out var c);
            return c.ToColor32();
        }).ToArray();

        public IReadOnlyList<Color32> Colours => colours;

        public bool isFull => colours.Count >= PaletteFile.MaxColours;

        /// <summary>Adds <paramref name="c"/> at the end; false when it is there already or the palette is full.</summary>
        public bool Add(Color32 c)
        {
            if (colours.Contains(c) || isFull) return false;
            colours.Add(c);
            Keep();
            return true;
        }

        public void RemoveAt(int index)
        {
            colours.RemoveAt(index);
            Keep();
        }

        /// <summary>The colour at <paramref name="from"/> goes to <paramref name="to"/>; those between move up or down one place.</summary>
        public void Move(int from, int to)
        {
            to = Math.Clamp(to, 0, colours.Count - 1);
            if (from == to) return;
            var c = colours[from];
            colours.RemoveAt(from);
            colours.Insert(to, c);
            Keep();
        }

        /// <summary>The palette becomes <paramref name="with"/> (a palette loaded from a file), at most <see cref="PaletteFile.MaxColours"/> of them.</summary>
        public void Replace(IEnumerable<Color32> with)
        {
            colours.Clear();
            colours.AddRange(with.Take(PaletteFile.MaxColours));
            Keep();
        }

        private void Keep()
        {
            store.SetString(SettingKey, string.Join(' ', colours.Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}"))));
            Changed?.Invoke();
        }
    }
}
