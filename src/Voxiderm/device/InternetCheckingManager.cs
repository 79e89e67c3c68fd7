using Voxiderm.Engine;
using Voxiderm.Platform;

namespace OrvantaSdk
{
    /// <summary>Prepares the connection tester on its object; the app starts no test through it.</summary>
    public sealed class InternetCheckingManager : Component
    {
        /// <summary>A host name of a well-known site, kept as text: nothing is sent to it.</summary>
        public const string TestHost = "www.wikipedia.org";

        public static InternetCheckingManager? Instance => FirstInstance.Current<InternetCheckingManager>();
        public static InternetCheckingManager? InstanceIn(World w) => FirstInstance.Of<InternetCheckingManager>(w);

        public ConnectionTester? _connectionTester;

        protected override void Awake() => FirstInstance.Claim(this);

        protected override void Start()
        {
            // A later copy (the SDK's object of a scene loaded again) leaves the tester to the first.
            if (!FirstInstance.Holds(this)) return;
            _connectionTester = ConnectionTester.GetInstance(gameObject);
            _connectionTester.testAddress = TestHost;
        }
    }
}
