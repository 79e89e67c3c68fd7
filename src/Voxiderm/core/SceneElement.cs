using Voxiderm.Engine;

namespace Main
{
    /// <summary>
    /// Base of every editor component. What a component works with (the character, the click sound,
    /// the gate of the tools, another component) is assigned to its fields when the scene is authored,
    /// so the folders below the scene's builders never name the scene's registries; the registries,
    /// and the <c>scene</c> property that reaches them, live with the scene root above them.
    /// </summary>
    public abstract class SceneElement : Component { }
}
