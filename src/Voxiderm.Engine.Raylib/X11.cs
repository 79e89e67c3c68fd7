using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Voxiderm.Engine.RaylibBackend;

/// <summary>
/// The few calls of the X client library that raylib does not offer: whether the display can be
/// reached at all (raylib's window library crashes the process when it cannot), and the keyboard
/// layout. The structure offsets are those of the library's headers on 64-bit Linux.
/// </summary>
internal static unsafe partial class X11
{
    private const string Library = "libX11.so.6";

    [LibraryImport(Library)] internal static partial nint XOpenDisplay(nint name);
    [LibraryImport(Library)] internal static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XkbQueryExtension(nint display, out int opcode, out int eventBase, out int errorBase, ref int major, ref int minor);

    [LibraryImport(Library)] internal static partial nint XkbGetMap(nint display, uint which, uint device);
    [LibraryImport(Library)] internal static partial int XkbGetNames(nint display, uint which, nint description);
    [LibraryImport(Library)] internal static partial void XkbFreeKeyboard(nint description, uint which, int freeAll);
    [LibraryImport(Library)] private static partial int XkbGetState(nint display, uint device, byte* state);

    internal const uint UseCoreKeyboard = 0x100, KeySymsMask = 1 << 1, KeyNamesMask = 1 << 9;

    /// <summary>
    /// Null when an X display can be opened, else why not, in words for the user. Nothing of
    /// raylib is touched.
    /// </summary>
    public static string? WhyNoDisplay()
    {
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "none is set (DISPLAY is empty)"
                : "only a Wayland display is set, and the window needs an X11 one in DISPLAY (as XWayland gives)";
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return $"the display {name} cannot be reached";
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 client library ({Library}) is not installed";
        }
    }

    /// <summary>A connection of our own to the display in DISPLAY, with the keyboard extension; 0 when there is none.</summary>
    public static nint OpenWithKeyboard()
    {
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return 0;
            int major = 1, minor = 0;
            if (XkbQueryExtension(display, out _, out _, out _, ref major, ref minor)) return display;
            XCloseDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return 0;
    }

    /// <summary>The keyboard group (layout) in effect.</summary>
    public static int Group(nint display)
    {
        byte* state = stackalloc byte[32]; // XkbStateRec is 18 bytes; its first is the effective group
        return XkbGetState(display, UseCoreKeyboard, state) == 0 ? state[0] : 0;
    }

    // XkbDescRec: min_key_code at 12, max_key_code at 13, map at 32, names at 48.
    public static int MinKeycode(nint desc) => *((byte*)desc + 12);
    public static int MaxKeycode(nint desc) => *((byte*)desc + 13);

    /// <summary>The four-letter name of a key's place ("AD06"), from a description with key names.</summary>
    public static string PlaceName(nint desc, int keycode)
    {
        byte* names = *(byte**)((byte*)desc + 48);
        byte* keys = *(byte**)(names + 456); // XkbNamesRec.keys: 4 bytes a keycode
        return Marshal.PtrToStringAnsi((nint)(keys + keycode * 4), 4).TrimEnd('\0');
    }

    [LibraryImport(Library)] private static partial nint XSetErrorHandler(nint handler);

    private static int errorCode, requestCode;

    /// <summary>
    /// The first X error since <see cref="CatchErrors"/> ("error 9 of request 130"), or null. The X
    /// library's own handler ends the process on any error, as when the window is destroyed from
    /// outside (xdotool windowclose): the app's last strokes would go unsaved.
    /// </summary>
    public static string? FirstError => Volatile.Read(ref errorCode) is var code and not 0 ? $"error {code} of request {Volatile.Read(ref requestCode)}" : null;

    /// <summary>
    /// From now on an X error is recorded instead of ending the process, so that the app can leave
    /// as it does on a close request. Requests that fail after the first are let pass: the window is gone.
    /// </summary>
    public static void CatchErrors()
    {
        try { XSetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, byte*, int>)&OnError); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    // XErrorEvent: type, display, resourceid, serial, then error_code at 32 and request_code at 33.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int OnError(nint display, byte* e)
    {
        if (Interlocked.CompareExchange(ref errorCode, e[32], 0) == 0) Volatile.Write(ref requestCode, e[33]);
        return 0;
    }

    [LibraryImport(Library)] private static partial nint XSetIOErrorHandler(nint handler);

    private static Action<bool>? connectionLost;
    private static int losing, lostExitCode = 1;

    /// <summary>
    /// From now on a lost connection to the display calls <paramref name="leave"/> (with whether the
    /// display is still there) and then ends the process itself: with 0 when only this connection was
    /// closed (the window destroyed from outside, as <c>xkill</c> does), with 1 when the display is gone.
    /// The X library's own handler would end the process with 1 at once, keeping nothing. The call comes
    /// on the thread of the X call that failed, the main thread, inside the window library: it must not
    /// draw nor touch the window.
    /// </summary>
    public static void CatchConnectionLoss(Action<bool> leave)
    {
        connectionLost = leave;
        try { XSetIOErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, int>)&OnConnectionLost); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    // The X library ends the process when this returns: it never does.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int OnConnectionLost(nint display)
    {
        // Called again on the way out (a library's exit handler using the dead connection): nothing more is done.
        if (Interlocked.Exchange(ref losing, 1) != 0) Exit(Volatile.Read(ref lostExitCode));
        bool stillThere = DisplayAnswers(Environment.GetEnvironmentVariable("DISPLAY"));
        Volatile.Write(ref lostExitCode, stillThere ? 0 : 1);
        try { connectionLost?.Invoke(stillThere); }
        catch (Exception e) { Console.Error.WriteLine($"Voxiderm: keeping the work after the display was lost failed: {e.Message}"); }
        Environment.Exit(lostExitCode);
        return 0;
    }

    [DllImport("libc.so.6", EntryPoint = "_exit")] private static extern void Exit(int code);

    /// <summary>
    /// Whether the X server of display <paramref name="name"/> ("host:N.S", ":N") still takes
    /// connections, on its local socket or on TCP port 6000 + N; asked without the X library, whose
    /// connection has just been lost.
    /// </summary>
    public static bool DisplayAnswers(string? name)
    {
        int colon = name?.LastIndexOf(':') ?? -1;
        if (colon < 0) return false;
        string host = name![..colon], rest = name[(colon + 1)..];
        if (host.IndexOf('/') is int slash and >= 0) host = host[(slash + 1)..]; // "unix/:0", "tcp/host:0"
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], System.Globalization.NumberStyles.None, null, out int number)) return false;
        try
        {
            if (host is "" or "unix")
            {
                string socket = $"/tmp/.X11-unix/X{number}";
                return Answers(new UnixDomainSocketEndPoint(socket), AddressFamily.Unix)
                    || Answers(new UnixDomainSocketEndPoint("\0" + socket), AddressFamily.Unix);
            }
            return Answers(new DnsEndPoint(host, 6000 + number), AddressFamily.Unspecified);
        }
        catch (Exception e) when (e is ArgumentException or SocketException) { return false; }
    }

    private static bool Answers(EndPoint at, AddressFamily family)
    {
        using var socket = family == AddressFamily.Unix
            ? new Socket(family, SocketType.Stream, ProtocolType.Unspecified)
            : new Socket(SocketType.Stream, ProtocolType.Tcp);
        using var time = new CancellationTokenSource(TimeSpan.FromSeconds(1));
        try
        {
            socket.ConnectAsync(at, time.Token).AsTask().GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException) { return false; }
    }

    /// <summary>The keysym a key types without modifiers in <paramref name="group"/>, from a description with key symbols.</summary>
    public static ulong BaseKeysym(nint desc, int keycode, int group)
    {
        byte* map = *(byte**)((byte*)desc + 32);
        ulong* syms = *(ulong**)(map + 24);
        byte* symMap = *(byte**)(map + 32) + keycode * 8; // XkbSymMapRec: group_info at 4, width at 5, offset at 6
        int groups = symMap[4] & 0x0f, width = symMap[5];
        if (groups == 0 || width == 0) return 0;
        ushort offset = *(ushort*)(symMap + 6);
        return syms[offset + (group % groups) * width];
    }
}
