using Voxiderm.Platform;

namespace Main.Controller
{
    /// <summary>
    /// Hands out the names of the built-in list "skins_list" in a shuffled order, every name once
    /// before any comes again; each start of the app shuffles anew.
    /// </summary>
    public sealed class RandomSkinController : SceneElement
    {
        private string[] skinNames = Array.Empty<string>();
        private int index;

        protected override void Start()
        {
            var names = SkinService.SplitNames(world.Resources.LoadText("skins_list"));
            skinNames = Randomize(names);
            index = 0;
        }

        /// <summary>The next name of the cycle.</summary>
        public string next()
        {
            if (skinNames.Length == 0) throw new InvalidOperationException("the list of player names is empty");
            string name = skinNames[index];
            index = (index + 1) % skinNames.Length;
            return name;
        }

        /// <summary>A shuffled copy of <paramref name="names"/>, every order equally likely; the input is not changed.</summary>
        public static string[] Randomize(IReadOnlyList<string> names)
        {
            var result = new List<string>(names.Count);
            var pool = names.ToList();
            while (pool.Count > 0)
            {
                int r = Random.Shared.Next(0, pool.Count);
                result.Add(pool[r]);
                pool.RemoveAt(r);
            }
            return result.ToArray();
        }
    }
}
