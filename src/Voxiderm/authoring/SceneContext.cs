using Main;
using Main.Controller;
using Main.View;
using Voxiderm.Engine;

namespace Voxiderm.Authoring;

/// <summary>What the builders of the editor's screens are handed: the world, the scene's root, the canvas and the scene's parts.</summary>
public sealed record SceneContext(World world, SceneObject root, Transform canvases, Scene scene, RootController controller, RootView view)
{
    /// <summary>The rating prompt the exports open, once the storage part of the scene has made it.</summary>
    public RatingController rating { get; set; } = null!;

    /// <summary>The palette panel, once its builder has made it.</summary>
    public PalettePanel palette { get; set; } = null!;

    /// <summary>The layers panel, once its builder has made it.</summary>
    public Voxiderm.Tools.LayersPanel layers { get; set; } = null!;
}
