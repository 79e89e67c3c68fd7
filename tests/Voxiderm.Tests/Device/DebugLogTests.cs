using Voxiderm.Engine;

namespace Voxiderm.Tests.Device;

public sealed class DebugLogTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DebugLinesReachTheLogFileOnlyWhenAskedFor(bool writeDebug)
    {
        string folder = Directory.CreateTempSubdirectory("voxiderm-log-").FullName;
        try
        {
            string file = Path.Combine(folder, "voxiderm.log");
            var log = new Logger { WriteToStandardError = false, WriteDebug = writeDebug };
            log.SetFile(file);

            log.Debug("body: meet me at noon");
            log.Info("displayType: Notification");
            Assert.True(log.Flush());

            string written = File.ReadAllText(file);
            Assert.Contains("INFO  displayType: Notification", written);
            Assert.Equal(writeDebug, written.Contains("DEBUG body: meet me at noon"));
            Assert.Contains((LogLevel.Debug, "body: meet me at noon"), log.Recent);
        }
        finally { TestFolders.Remove(folder); }
    }
}
