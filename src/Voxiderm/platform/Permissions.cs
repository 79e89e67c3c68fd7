using Voxiderm.Engine;

namespace Voxiderm.Platform;

/// <summary>
/// Runtime permissions on the desktop: every permission is granted, unless a test says otherwise
/// for one of them. Requests are recorded and answered at once; nothing is shown.
/// </summary>
public sealed class Permissions(Logger log)
{
    private readonly Dictionary<string, bool> answers = new(StringComparer.Ordinal);
    private readonly List<string> requested = new();

    /// <summary>The permissions asked for so far, in order.</summary>
    public IReadOnlyList<string> Requested => requested;

    /// <summary>Makes <paramref name="permission"/> answer <paramref name="granted"/> from now on.</summary>
    public void Set(string permission, bool granted) => answers[permission] = granted;

    public bool IsGranted(string permission) => answers.GetValueOrDefault(permission, true);

    /// <summary>Asks for a permission; the desktop has no prompt, so the answer stays what it was.</summary>
    public void Request(string permission)
    {
        requested.Add(permission);
        log.Info($"Permission requested: {permission} ({(IsGranted(permission) ? "granted" : "not granted")})");
    }
}
