using System.Runtime.CompilerServices;
using Voxiderm.Engine;

namespace Voxiderm.Shell;

/// <summary>Base of the shell's components: reaches the one active <see cref="Main.Scene"/> and its registries.</summary>
public abstract class ShellElement : SceneElement
{
    private static readonly ConditionalWeakTable<World, Main.Scene> found = new();

    /// <summary>
    /// The one active <see cref="Main.Scene"/> of the loaded scene, or null when there is none.
    /// The search result is remembered per world and searched again once it stops being active.
    /// </summary>
    public Main.Scene scene
    {
        get
        {
            var w = gameObject.world;
            if (w == null) return null!;
            if (found.TryGetValue(w, out var s) && s.isActiveAndEnabled) return s;
            s = w.FindObjectsOfType<Main.Scene>().FirstOrDefault(x => x.isActiveAndEnabled)!;
            if (s != null) found.AddOrUpdate(w, s);
            return s!;
        }
    }
}
