using Raylib_cs;

namespace Voxiderm.Engine.RaylibBackend;

/// <summary>
/// Names the keys that type characters by what they type in the keyboard layout in use. raylib
/// names them by their place on a US keyboard, so with a German layout the key that types z
/// would be reported as Y and Ctrl+Z would redo. Here each such key gets the engine's code of the
/// character it types without modifiers: on a German keyboard the z key is <see cref="KeyCode.Z"/>,
/// the "-" key <see cref="KeyCode.Minus"/>, and "+" or "ü", which have no code, none (they still
/// arrive as typed characters). The letter keys of a layout that types no Latin letters (Cyrillic,
/// Greek) keep the letter of their place, as programs do there. Keys that type nothing keep
/// raylib's names. Without an X display nothing is translated.
/// </summary>
internal sealed class KeyboardLayout : IDisposable
{
    /// <summary>The places of the keys raylib names by a US character, by their XKB names, as its window library reads them.</summary>
    private static readonly (string place, KeyboardKey key)[] Places = BuildPlaces();

    private nint display;
    private readonly Dictionary<KeyboardKey, int> keycodes = new();
    private readonly Dictionary<KeyboardKey, KeyCode> codes = new();

    private KeyboardLayout(nint display) { this.display = display; }

    /// <summary>Every key that types a character, wherever the layout puts what it types.</summary>
    public static IEnumerable<KeyboardKey> TypingKeys => Places.Select(p => p.key);

    /// <summary>Null without an X display or its keyboard extension.</summary>
    public static KeyboardLayout? Open()
    {
        nint display = X11.OpenWithKeyboard();
        if (display == 0) return null;
        var layout = new KeyboardLayout(display);
        nint desc = X11.XkbGetMap(display, X11.KeySymsMask, X11.UseCoreKeyboard);
        if (desc == 0 || X11.XkbGetNames(display, X11.KeyNamesMask, desc) != 0)
        {
            if (desc != 0) X11.XkbFreeKeyboard(desc, 0, 1);
            layout.Dispose();
            return null;
        }
        var byName = Places.ToDictionary(p => p.place, p => p.key);
        for (int kc = X11.MinKeycode(desc); kc <= X11.MaxKeycode(desc); kc++)
            if (byName.TryGetValue(X11.PlaceName(desc, kc), out var key)) layout.keycodes.TryAdd(key, kc);
        X11.XkbFreeKeyboard(desc, 0, 1);
        layout.Refresh();
        return layout;
    }

    /// <summary>Reads the layout again (one request to the display); cheap enough for every key press.</summary>
    public void Refresh()
    {
        nint desc = X11.XkbGetMap(display, X11.KeySymsMask, X11.UseCoreKeyboard);
        if (desc == 0) return;
        int group = X11.Group(display);
        codes.Clear();
        foreach (var (key, kc) in keycodes)
            codes[key] = CodeFor(key, X11.BaseKeysym(desc, kc, group));
        X11.XkbFreeKeyboard(desc, 0, 1);
    }

    /// <summary>The engine's code of a key that types a character; false for the others, which keep raylib's name.</summary>
    public bool TryGetCode(KeyboardKey key, out KeyCode code) => codes.TryGetValue(key, out code);

    /// <summary>The code of the key at <paramref name="place"/> when it types <paramref name="keysym"/>.</summary>
    public static KeyCode CodeFor(KeyboardKey place, ulong keysym)
    {
        // Keysyms of the printable ASCII characters are the characters themselves.
        if (keysym is >= 'a' and <= 'z') return KeyCode.A + (int)(keysym - 'a');
        if (keysym is >= 'A' and <= 'Z') return KeyCode.A + (int)(keysym - 'A');
        if (keysym is >= '0' and <= '9') return KeyCode.Alpha0 + (int)(keysym - '0');
        switch (keysym)
        {
            case '=': return KeyCode.Equals;
            case '-': return KeyCode.Minus;
            case '/': return KeyCode.Slash;
        }
        bool letterPlace = place is >= KeyboardKey.A and <= KeyboardKey.Z;
        // Not a Latin-1 character and not a dead accent: another script, whose users expect the letters of the places.
        bool otherScript = keysym > 0xff && keysym is not (>= 0xfe50 and <= 0xfe8f);
        return letterPlace && otherScript ? KeyCode.A + (place - KeyboardKey.A) : KeyCode.None;
    }

    private static (string, KeyboardKey)[] BuildPlaces()
    {
        var list = new List<(string, KeyboardKey)> { ("TLDE", KeyboardKey.Grave) };
        void Row(string prefix, string keys)
        {
            for (int i = 0; i < keys.Length; i++) list.Add(($"{prefix}{i + 1:00}", (KeyboardKey)keys[i]));
        }
        Row("AE", "1234567890-=");
        Row("AD", "QWERTYUIOP[]");
        Row("AC", "ASDFGHJKL;'");
        Row("AB", "ZXCVBNM,./");
        list.Add(("BKSL", KeyboardKey.Backslash));
        return list.ToArray();
    }

    public void Dispose()
    {
        if (display == 0) return;
        X11.XCloseDisplay(display);
        display = 0;
    }
}
