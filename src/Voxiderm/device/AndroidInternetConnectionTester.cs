using Voxiderm.Engine;
using Voxiderm.Platform;

namespace OrvantaSdk
{
    /// <summary>
    /// The SDK's query of the phone's connectivity service: whether a network is active. It asks
    /// the connectivity manager only, so the check sends nothing over the network.
    /// </summary>
    public sealed class AndroidInternetConnectionTester : Component
    {
        public const string TAG = "AndroidInternetChecker";
        public const string CONNECTIVITY_SERVICE = "connectivity";

        /// <summary>False without a connectivity manager or without an active network.</summary>
        public static bool IsInternetConnected()
        {
            var log = World.Current?.Log;
            log?.Info("IsInternetConnected");
            var manager = GetConnectivityManager();
            if (manager == null)
            {
                log?.Info("IsInternetConnected: couldn't get ConnectionManager. Cannot test for internet connectivity.'");
                return false;
            }
            log?.Info("IsInternetConnected: got ConnectionManager");
            var network = manager.getActiveNetworkInfo();
            if (network == null) return false;
            return network.isConnectedOrConnecting();
        }

        private static ConnectivityManager? GetConnectivityManager()
        {
            World.Current?.Log.Info("GetConnectivityManager");
            var activity = AndroidPlayer.currentActivity;
            return activity?.getSystemService(CONNECTIVITY_SERVICE) as ConnectivityManager;
        }
    }
}
