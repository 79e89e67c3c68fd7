using Voxiderm.Engine;
using Voxiderm.Platform;

namespace OrvantaSdk
{
    /// <summary>Prepares the connection tester on its object; the app starts no test through it.</summary>
    public sealed class InternetCheckingManager : Component
    {
        /// <summary>A host name of a well-known site, kept as text: nothing is sent to it.</summary>
        public const string TestHost = "www.wikipedia.org";

        private static readonly ClassWide<InternetCheckingManager?> instance = new();

        public static InternetCheckingManager? Instance => instance.Value;
        public static InternetCheckingManager? InstanceIn(World w) => instance.In(w);

        public ConnectionTester? _connectionTester;

        protected override void Awake()
        {
            if (instance.Value == null || instance.Value.isDestroyed) instance.Value = this;
        }

        protected override void Start()
        {
            // A later copy (the SDK's object of a scene loaded again) leaves the tester to the first.
            if (instance.Value != this) return;
            _connectionTester = ConnectionTester.GetInstance(gameObject);
            _connectionTester.testAddress = TestHost;
        }
    }
}
