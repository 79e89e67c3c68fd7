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
                Raylib.InitAudioDevice();
                if (!Raylib.IsAudioDeviceReady()) log.Info("no sound device: sounds are off");
            }
            return Raylib.IsAudioDeviceReady();
        }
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
