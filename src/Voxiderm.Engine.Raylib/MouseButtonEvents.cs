using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Voxiderm.Engine.RaylibBackend;

/// <summary>
/// Every press and release of the mouse buttons as it happens, with the pointer position at that
/// moment. raylib keeps only the state each button had when the window's events were last read and
/// compares it with the state before, so a press let go again before the next read (a quick click,
/// a touchpad tap, the press and release xdotool sends back to back) leaves no trace in it. The
/// window's mouse-button handler is therefore wrapped (see <see cref="WindowHandlers"/>): ours notes
/// the event and hands it on.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    public readonly record struct Event(int button, bool down, Vector2 position);

    private static readonly NotedEvents<Event> pending = new();
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> raylibHandler;
    private static bool installed;

    /// <summary>Wraps the handler of the open window; null when done, else why it could not be.</summary>
    public static string? Install()
    {
        if (installed) return null;
        delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> ours = &OnButton;
        if (WindowHandlers.Wrap("glfwSetMouseButtonCallback", "MouseButtonCallback", (IntPtr)ours, out var previous) is { } why) return why;
        raylibHandler = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;
        installed = true;
        return null;
    }

    /// <summary>The events noted since the last call, oldest first.</summary>
    public static Event[] Take() => pending.Take();

    // Called on the main thread while raylib reads the window's events, at the end of a frame.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (raylibHandler != null) raylibHandler(window, button, action, mods);
        try
        {
            // The pointer position raylib holds now includes every movement read before this event.
            if (button is >= 0 and < 3) pending.Add(new Event(button, action != 0, Raylib.GetMousePosition()));
        }
        catch (Exception)
        {
            // Nothing may leave a handler called from native code; a lost note is a lost quick click.
        }
    }
}

/// <summary>
/// Puts a handler of ours in place of raylib's for one kind of the window's events; ours calls
/// raylib's in turn. raylib's library links the window toolkit in without exporting its functions:
/// the one that installs the handler is found by name in the library's symbol table, and its code
/// in memory is compared with the library file before it is called.
/// </summary>
internal static unsafe class WindowHandlers
{
    /// <summary>
    /// Installs <paramref name="ours"/> with the toolkit's <paramref name="setter"/> when the handler
    /// it replaces is raylib's <paramref name="handler"/>, given back in <paramref name="previous"/>.
    /// Null when done, else why not.
    /// </summary>
    public static string? Wrap(string setter, string handler, IntPtr ours, out IntPtr previous)
    {
        previous = IntPtr.Zero;
        try
        {
            if (Library(out var elf, out long bias, out string path) is { } why) return why;
            if (!elf.TryFind(setter, out var set) || !elf.TryFind(handler, out var theirs))
                return $"{path} does not name the functions needed";
            var setterAddress = (IntPtr)(bias + (long)set.value);
            if (!elf.SameCode(set, setterAddress)) return "the handler-setting code in memory differs from the library file";

            IntPtr window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) return "no window is open";
            var install = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setterAddress;
            IntPtr was = install(window, ours);
            if (was != (IntPtr)(bias + (long)theirs.value))
            {
                install(window, was);
                return $"the window's handler ({handler}) is not raylib's";
            }
            previous = was;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// The address of the toolkit's function <paramref name="name"/>, whose code in memory is the
    /// library file's. Null when found, else why not.
    /// </summary>
    public static string? Find(string name, out IntPtr address)
    {
        address = IntPtr.Zero;
        try
        {
            if (Library(out var elf, out long bias, out string path) is { } why) return why;
            if (!elf.TryFind(name, out var function)) return $"{path} does not name {name}";
            var at = (IntPtr)(bias + (long)function.value);
            if (!elf.SameCode(function, at)) return $"the code of {name} in memory differs from the library file";
            address = at;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>raylib's library file read, and how far its functions lie from the addresses the file gives them; null when read, else why not.</summary>
    private static string? Library(out ElfSymbols elf, out long bias, out string path)
    {
        (elf, bias, path) = (null!, 0, "");
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
            return "only the Linux x64 library is known";
        var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        IntPtr initWindow = NativeLibrary.GetExport(library, "InitWindow");
        if (MappedFile(initWindow) is not { } file) return "raylib's library file was not found among the process's mappings";
        path = file;
        if (Read(file) is not { } read) return $"{file} is not a 64-bit ELF file with a symbol table";
        elf = read;
        if (!elf.TryFind("InitWindow", out var init)) return $"{file} does not name InitWindow";
        bias = (long)initWindow - (long)init.value;
        return null;
    }

    // The look-ups made as the window opens read the file once; the collector takes it after them.
    private static (string path, WeakReference<ElfSymbols> symbols)? lastRead;

    private static ElfSymbols? Read(string path)
    {
        if (lastRead is { } last && last.path == path && last.symbols.TryGetTarget(out var kept)) return kept;
        var read = ElfSymbols.Read(path);
        if (read != null) lastRead = (path, new WeakReference<ElfSymbols>(read));
        return read;
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process.</summary>
    private static string? MappedFile(IntPtr address)
    {
        ulong a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // "start-end perms offset dev inode path"
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 6) continue;
            var range = fields[0].Split('-');
            if (range.Length != 2
                || !ulong.TryParse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                || !ulong.TryParse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end)) continue;
            if (a >= start && a < end) return fields[5].Trim();
        }
        return null;
    }
}

/// <summary>The functions named in the symbol table of a 64-bit little-endian ELF file, and their code.</summary>
internal sealed class ElfSymbols
{
    public readonly record struct Symbol(ulong value, ulong size);

    private readonly byte[] file;
    private readonly List<(ulong address, ulong offset, ulong size)> sections = new();
    private readonly Dictionary<string, Symbol> functions = new(StringComparer.Ordinal);

    private ElfSymbols(byte[] file) { this.file = file; }

    public static ElfSymbols? Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 64 || bytes[0] != 0x7F || bytes[1] != 'E' || bytes[2] != 'L' || bytes[3] != 'F' || bytes[4] != 2 || bytes[5] != 1)
            return null;
        var elf = new ElfSymbols(bytes);
        return elf.Parse() ? elf : null;
    }

    public bool TryFind(string name, out Symbol symbol) => functions.TryGetValue(name, out symbol);

    /// <summary>Do the bytes of the function at <paramref name="address"/> match the file's?</summary>
    public unsafe bool SameCode(Symbol symbol, IntPtr address)
    {
        if (symbol.size == 0) return false;
        foreach (var (start, offset, size) in sections)
        {
            if (symbol.value < start || symbol.value + symbol.size > start + size) continue;
            var expected = file.AsSpan((int)(offset + symbol.value - start), (int)symbol.size);
            return expected.SequenceEqual(new ReadOnlySpan<byte>((void*)address, (int)symbol.size));
        }
        return false;
    }

    private ulong U64(ulong at) => BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan((int)at, 8));
    private uint U32(ulong at) => BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan((int)at, 4));
    private ushort U16(ulong at) => BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan((int)at, 2));

    private bool Parse()
    {
        const uint SymbolTable = 2, Program = 1;
        const int FunctionType = 2;
        ulong tableAt = U64(0x28);
        int entrySize = U16(0x3A), count = U16(0x3C);
        if (entrySize < 64 || tableAt + (ulong)(entrySize * count) > (ulong)file.Length) return false;
        ulong Header(int k) => tableAt + (ulong)(k * entrySize);

        int symbols = -1;
        for (int k = 0; k < count; k++)
        {
            uint type = U32(Header(k) + 4);
            if (type == Program) sections.Add((U64(Header(k) + 16), U64(Header(k) + 24), U64(Header(k) + 32)));
            else if (type == SymbolTable) symbols = k;
        }
        if (symbols < 0) return false;
        ulong symAt = U64(Header(symbols) + 24), symSize = U64(Header(symbols) + 32);
        int names = (int)U32(Header(symbols) + 40);
        if (names >= count) return false;
        ulong namesAt = U64(Header(names) + 24), namesSize = U64(Header(names) + 32);
        if (symAt + symSize > (ulong)file.Length || namesAt + namesSize > (ulong)file.Length) return false;

        for (ulong s = symAt; s + 24 <= symAt + symSize; s += 24)
        {
            if ((file[s + 4] & 0xF) != FunctionType) continue;
            ulong nameAt = namesAt + U32(s);
            if (nameAt >= namesAt + namesSize) continue;
            int end = Array.IndexOf(file, (byte)0, (int)nameAt);
            if (end < 0) continue;
            string name = System.Text.Encoding.ASCII.GetString(file, (int)nameAt, end - (int)nameAt);
            functions.TryAdd(name, new Symbol(U64(s + 8), U64(s + 16)));
        }
        return true;
    }
}

/// <summary>Events a window handler notes as they come, taken all at once, oldest first, by the frame's input poll.</summary>
internal sealed class NotedEvents<T>
{
    private readonly List<T> pending = new();

    public void Add(T e) => pending.Add(e);

    public T[] Take()
    {
        if (pending.Count == 0) return Array.Empty<T>();
        var events = pending.ToArray();
        pending.Clear();
        return events;
    }
}
