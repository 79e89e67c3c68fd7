namespace Voxiderm.Platform;

/// <summary>The user's own folders, as the system names them.</summary>
public static class UserFolders
{
    /// <summary>
    /// The user's home folder, also when it does not exist (yet): HOME, else what the system says,
    /// else the working folder. The system's own lookup answers "" for a missing folder.
    /// </summary>
    public static string Home
    {
        get
        {
            string? home = Environment.GetEnvironmentVariable("HOME");
            if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home)) return home;
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            return string.IsNullOrEmpty(home) ? Directory.GetCurrentDirectory() : home;
        }
    }
}
