using OrvantaSdk;
using Voxiderm.Engine;
using Voxiderm.Platform;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Device;

public sealed class ConnectivityTests
{
    private const string NoManager = "IsInternetConnected: couldn't get ConnectionManager. Cannot test for internet connectivity.'";

    [Theory]
    [InlineData("online", true, new[] { "IsInternetConnected", "GetConnectivityManager", "IsInternetConnected: got ConnectionManager" })]
    [InlineData("flight mode", false, new[] { "IsInternetConnected", "GetConnectivityManager", "IsInternetConnected: got ConnectionManager" })]
    [InlineData("no connectivity manager", false, new[] { "IsInternetConnected", "GetConnectivityManager", NoManager })]
    public void TheQueryAnswersFromTheConnectivityManager(string situation, bool expected, string[] lines)
    {
        // Without the SDK's objects the world has no activity, so no connectivity manager.
        World world = situation == "no connectivity manager"
            ? new World(new HeadlessHost(), new Logger { WriteToStandardError = false })
            : new EditorHarness().world;
        world.Services.Set<IConnectivity>(new ScriptedConnectivity(() => situation == "online"));
        int before = world.Log.Recent.Count;

        bool connected = false;
        world.Call(() => connected = AndroidInternetConnectionTester.IsInternetConnected());

        Assert.Equal(expected, connected);
        Assert.Equal(lines, world.Log.Recent.Skip(before).Select(l => l.text));
        Assert.DoesNotContain(world.Log.Recent.Skip(before), l => l.level == LogLevel.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCheckingManagerPreparesTheWorldsOneTesterWithATestHost(bool testerAlready)
    {
        ConnectionTester? existing = null;
        var h = new EditorHarness(beforeFirstFrame: e =>
        {
            if (testerAlready) existing = e.world.Add(new SceneObject("Tester")).AddComponent<ConnectionTester>();
        });

        var manager = InternetCheckingManager.InstanceIn(h.world)!;
        var tester = Assert.Single(h.world.FindObjectsOfType<ConnectionTester>(includeInactive: true));
        Assert.Same(tester, manager._connectionTester);
        Assert.Same(testerAlready ? existing!.gameObject : manager.gameObject, tester.gameObject);
        Assert.Equal("www.wikipedia.org", tester.testAddress);
        Assert.Empty(h.web.Opened);
    }
}
