namespace Voxiderm.Engine;

/// <summary>A sound held in memory: mono samples in −1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
    }

    public string name { get; }
    public float[] samples { get; }
    public int sampleRate { get; }
    public float length => samples.Length / (float)sampleRate;

    /// <summary>The clip as a 16-bit mono PCM WAV file.</summary>
    public byte[] ToWav()
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        w.Flush();
        return ms.ToArray();
    }
}

/// <summary>Sound output of a host.</summary>
public interface IAudio
{
    /// <summary>False when there is no sound device; plays are then dropped.</summary>
    bool available { get; }
    /// <summary>Plays the clip once; plays in quick succession overlap.</summary>
    void PlayOneShot(AudioClip clip, float volume);
}

/// <summary>Records what would have been played (the headless host's audio).</summary>
public sealed class RecordingAudio : IAudio
{
    private readonly List<(AudioClip clip, float volume)> plays = new();
    public bool available => true;
    public IReadOnlyList<(AudioClip clip, float volume)> Plays => plays;
    public void PlayOneShot(AudioClip clip, float volume) => plays.Add((clip, volume));
}

/// <summary>Plays clips from its object.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;

    public void PlayOneShot(AudioClip c, float volumeScale = 1f) => world.Host.Audio.PlayOneShot(c, volume * volumeScale);
}
