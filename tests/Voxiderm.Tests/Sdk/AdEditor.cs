using OrvantaSdk;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Platform;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Storage;

namespace Voxiderm.Tests.Sdk;

/// <summary>
/// An editor with the simulated ad network filling (unless told otherwise), on frames of a quarter
/// second, so that the play clock lands on whole seconds exactly and the pacing's edges can be met.
/// </summary>
public sealed class AdEditor : IDisposable
{
    public const float Frame = 0.25f;

    public StorageHarness folders { get; } = new();
    public EditorHarness h { get; }
    /// <summary>The world's device settings: the folders of <see cref="folders"/>, with the ad network's own.</summary>
    public DeviceSettings device => h.editor.settings;

    public AdEditor(float loadDelay = 0.5f, bool noAds = false, bool noFill = false, bool showFails = false, Action<EditorScene>? beforeFirstFrame = null)
    {
        h = folders.Start(e =>
        {
            var s = e.settings;
            (s.adLoadDelay, s.noAds, s.adNoFill, s.adShowFails) = (loadDelay, noAds, noFill, showFails);
            beforeFirstFrame?.Invoke(e);
        },
        // The world's own simulated network, which the tests script and read; the ad facade takes it as it is made.
        beforeBuild: w => w.Services.Set<IAdNetwork>(network = new SimulatedAdNetwork(w)));
        h.frameSeconds = Frame;
        Directory.CreateDirectory(folders.gameFolder);
    }

    public void Dispose()
    {
        // An autosave still being written would keep a file open in the folder being removed.
        h.character.autoSave.write?.Wait(TimeSpan.FromSeconds(20));
        folders.Dispose();
    }

    public World world => h.world;
    public SimulatedAdNetwork network { get; private set; } = null!;
    public AdCards cards => (AdCards)network.Cards!;
    public OrvantaAd ad => OrvantaAd.InstanceIn(world)!;
    public float clock => world.Time.time;
    public bool cardOpen => (network.Cards as AdCards)?.interstitial.activeInHierarchy == true;
    public int Logged(string line) => world.Log.Recent.Count(l => l.text == line);

    /// <summary>Runs frames for <paramref name="seconds"/> of unscaled time: quarter seconds, then the rest in one frame.</summary>
    public void Wait(float seconds)
    {
        int n = (int)MathF.Floor(seconds / Frame + 1e-4f);
        h.host.Step(world, n, Frame);
        float rest = seconds - n * Frame;
        if (rest > 1e-4f) h.host.Step(world, 1, rest);
    }

    /// <summary>Waits for the loads under way to complete, and says that an interstitial is ready.</summary>
    public void UntilReady()
    {
        Wait(device.adLoadDelay + Frame);
        Assert.True(network.IsInterstitialReady(), "no interstitial loaded");
    }

    /// <summary>The interstitial card's close button, clicked.</summary>
    public void CloseCard()
    {
        Assert.True(cardOpen, "no interstitial card is open");
        // Laid out by a frame, as a card a user sees has been.
        h.Step();
        h.Click(cards.interstitialClose);
        Assert.False(cardOpen);
    }
}
