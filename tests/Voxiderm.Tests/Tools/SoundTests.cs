using Main.Controller;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Tools;

public class SoundTests
{
    [Fact]
    public void TwoClicksWithinTheClipsLengthAreTwoPlays()
    {
        var h = new EditorHarness();
        var sound = h.editor.controller.sound;
        Assert.InRange(sound.clickSound.length, 0.01f, 0.2f);
        int before = h.host.RecordedAudio.Plays.Count;
        sound.PlayClickSound();
        h.host.Step(h.world, 1, sound.clickSound.length / 4);
        sound.PlayClickSound();
        Assert.Equal(before + 2, h.host.RecordedAudio.Plays.Count);
        Assert.All(h.host.RecordedAudio.Plays.Skip(before), p => Assert.Same(sound.clickSound, p.clip));
    }

    [Fact]
    public void TheClickIsAShortAudibleTickWithinRange()
    {
        var clip = ClickClip.Create();
        Assert.All(clip.samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(clip.samples.Max(MathF.Abs) > 0.2f);
        // It fades out: the last few milliseconds are nearly silent.
        Assert.True(clip.samples.TakeLast(clip.sampleRate / 200).Max(MathF.Abs) < 0.05f);
        var wav = clip.ToWav();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(44 + clip.samples.Length * 2, wav.Length);
    }
}
