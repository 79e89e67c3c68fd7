using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Voxiderm.Engine.RaylibBackend;

/// <summary>
/// One-shot sounds through raylib. Each clip is loaded once with a small pool of aliases, so
/// quick repeats overlap. Without a sound device the app runs on silently.
/// </summary>
public sealed unsafe class RaylibAudio : IAudio, IDisposable
{
    private const int Voices = 6;
    private readonly Dictionary<AudioClip, (Sound[] voices, int next)> loaded = new(ReferenceEqualityComparer.Instance);
    private readonly Logger log;
    private bool initialised;

    public RaylibAudio(Logger log) { this.log = log; }

    public bool available
    {
        get
        {
            if (!initialised)
            {
                initialised = true;
                // Without a device the sound library and ALSA below it write dozens of lines of their
                // own; they are kept quiet, and the one line below says what it comes to.
                QuietAlsa();
                Raylib.SetTraceLogLevel(TraceLogLevel.None);
                Raylib.InitAudioDevice();
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                if (!Raylib.IsAudioDeviceReady()) log.Info("no sound device: sounds are off");
            }
            return Raylib.IsAudioDeviceReady();
        }
    }

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // ALSA's handler is variadic; the arguments after the format are left unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(nint file, int line, nint function, int err, nint format) { }

    /// <summary>ALSA's own error messages (it prints them to standard error) go nowhere; where there is no ALSA, nothing to do.</summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetAlsaErrorHandler(&IgnoreAlsaError); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!available) return;
        if (!loaded.TryGetValue(clip, out var entry))
        {
            var wav = clip.ToWav();
            var wave = Raylib.LoadWaveFromMemory(".wav", wav);
            var first = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            var voices = new Sound[Voices];
            voices[0] = first;
            for (int i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(first);
            entry = (voices, 0);
        }
        var v = entry.voices[entry.next];
        Raylib.SetSoundVolume(v, Math.Clamp(volume, 0, 1));
        Raylib.PlaySound(v);
        loaded[clip] = (entry.voices, (entry.next + 1) % Voices);
    }

    public void Dispose()
    {
        if (!initialised) return;
        foreach (var (voices, _) in loaded.Values)
        {
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        loaded.Clear();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
