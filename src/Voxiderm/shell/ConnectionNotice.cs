using Main;
using Voxiderm.Engine;
using Voxiderm.Platform;

namespace Voxiderm.Shell;

/// <summary>
/// The notice of a missing connection: a check of the network every few seconds shows it once when
/// the network goes, and hides it when the network is back.
/// </summary>
public sealed class ConnectionNotice : ShellElement
{
    /// <summary>Seconds between two checks of the connection, the first that long after the checks start.</summary>
    public const float CheckInterval = 5f;

    public SceneObject notice = null!;

    // True from the check that found the network gone until one finds it back: the notice is
    // shown once for each such spell, so a notice the user closed stays closed until then.
    private bool offline;

    /// <summary>The checks, for as long as the toolbar lives.</summary>
    public void StartChecks() =>
        // On unscaled time, as the autosave: an ad that holds the time scale at 0 does not stop it.
        InvokeRepeatingUnscaled(Check, CheckInterval, CheckInterval);

    public void Check()
    {
        if (!world.Services.Require<IConnectivity>().IsReachable)
        {
            if (offline) return;
            offline = true;
            notice.SetActive(true);
            return;
        }
        offline = false;
        notice.SetActive(false);
    }
}
