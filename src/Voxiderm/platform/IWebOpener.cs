namespace Voxiderm.Platform;

/// <summary>Opens web and mail addresses in the user's own programs.</summary>
public interface IWebOpener
{
    /// <summary>Opens an https, http or mailto address; anything else is refused (false).</summary>
    bool Open(string address);

    /// <summary>An address that could not be opened (no program could be started), and why; the shell tells the user.</summary>
    event Action<string, string>? OpenFailed;
}
