namespace Voxiderm.Tests;

/// <summary>Removing a test's own temporary folder when the test is over.</summary>
public static class TestFolders
{
    /// <summary>
    /// Deletes <paramref name="folder"/> and everything in it. A background write of the app under
    /// test (an autosave, a log line) can still be landing a file while the folder is emptied, which
    /// makes the delete fail with "Directory not empty": it is tried again for a while, and a folder
    /// that still cannot go is left in the temporary folder rather than failing a test that passed.
    /// </summary>
    public static void Remove(string folder)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (attempt >= 40) return;
                Thread.Sleep(50);
            }
        }
    }
}
