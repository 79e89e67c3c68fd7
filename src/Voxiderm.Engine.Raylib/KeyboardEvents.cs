using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Voxiderm.Engine.RaylibBackend;

/// <summary>
/// Every key press and every typed character as they come, in one list. raylib queues the keys and
/// the characters apart, so "5" and Enter typed inside one frame read as a key Enter and a text "5"
/// with nothing to tell which came first (and each queue holds sixteen a frame). The window's key
/// and character handlers are therefore wrapped (see <see cref="WindowHandlers"/>): ours note the
/// event and hand it on.
/// </summary>
internal static unsafe class KeyboardEvents
{
    /// <summary>A key that went down (<see cref="KeyboardKey.Null"/> for a character), or a typed character.</summary>
    public readonly record struct Event(KeyboardKey key, int codepoint);

    private const int Press = 1; // the window toolkit's action of a key going down (not its repeats)
    private static readonly NotedEvents<Event> pending = new();
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> raylibKey;
    private static delegate* unmanaged[Cdecl]<IntPtr, uint, void> raylibChar;
    private static bool tried;

    /// <summary>True once both handlers are wrapped: <see cref="Take"/> then has every key press and character.</summary>
    public static bool installed { get; private set; }

    /// <summary>Wraps the handlers of the open window, the first time only; null when they are wrapped, else why not.</summary>
    public static string? InstallOnce()
    {
        if (tried) return null;
        tried = true;
        delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> onKey = &OnKey;
        if (WindowHandlers.Wrap("glfwSetKeyCallback", "KeyCallback", (IntPtr)onKey, out var key) is { } why) return why;
        raylibKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)key;
        delegate* unmanaged[Cdecl]<IntPtr, uint, void> onChar = &OnChar;
        // Without the characters the keys alone order nothing: ours then only hands each key on.
        if (WindowHandlers.Wrap("glfwSetCharCallback", "CharCallback", (IntPtr)onChar, out var character) is { } whyNot) return whyNot;
        raylibChar = (delegate* unmanaged[Cdecl]<IntPtr, uint, void>)character;
        installed = true;
        return null;
    }

    /// <summary>The events noted since the last call, oldest first.</summary>
    public static Event[] Take() => pending.Take();

    // Called on the main thread while raylib reads the window's events, at the end of a frame.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (raylibKey != null) raylibKey(window, key, scancode, action, mods);
        try
        {
            if (installed && action == Press && key > 0) pending.Add(new Event((KeyboardKey)key, 0));
        }
        catch (Exception)
        {
            // Nothing may leave a handler called from native code.
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnChar(IntPtr window, uint codepoint)
    {
        if (raylibChar != null) raylibChar(window, codepoint);
        try
        {
            if (installed) pending.Add(new Event(KeyboardKey.Null, (int)codepoint));
        }
        catch (Exception)
        {
            // Nothing may leave a handler called from native code.
        }
    }
}
