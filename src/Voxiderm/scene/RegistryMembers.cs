using Main.View;
using Voxiderm.Engine;

// Components that the registries name and the scene carries. Each is an empty component here;
// its behaviour lives with the feature it belongs to.

namespace Main.View
{
    public sealed class MenuCanvas : SceneElement { }
}
