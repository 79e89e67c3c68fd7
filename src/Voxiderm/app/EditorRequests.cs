using Voxiderm.Authoring;
using Voxiderm.Engine;

namespace Voxiderm.App;

/// <summary>
/// What is asked of the editor from outside, on the main thread: the command line's skin file or
/// player, and each later start's hand-off. A file opens as Open opens one (the same refusals, one
/// undo step), a player's skin downloads as <c>--player</c> does, each after the autosave restore.
/// A request that comes while the start screen shows opens the editor for it.
/// </summary>
public sealed class EditorRequests(World world, Action bringToFront)
{
    private readonly List<HandOffRequest> waiting = new();

    /// <summary>The editor built last; null while the start screen shows.</summary>
    public EditorScene? editor { get; private set; }

    /// <summary>Asks for <paramref name="request"/> in the first editor, once it is built.</summary>
    public void AtStart(HandOffRequest request) => waiting.Add(request);

    /// <summary>An editor was built: the first one takes what waits for it.</summary>
    public void Built(EditorScene built)
    {
        editor = built;
        foreach (var r in waiting) Apply(built, r);
        waiting.Clear();
    }

    /// <summary>A later start's request: the window comes to the front, and what it names opens.</summary>
    public void HandedOff(HandOffRequest request)
    {
        world.Log.Info(request.kind == HandOffRequest.Kind.Show ? "Another start on this data folder brings the window to the front."
            : $"Another start on this data folder hands over {(request.kind == HandOffRequest.Kind.Open ? "the file" : "the player")} {request.value}.");
        bringToFront();
        if (request.kind == HandOffRequest.Kind.Show) return;
        if (editor is { } e)
        {
            Apply(e, request);
            return;
        }
        waiting.Add(request);
        world.LoadScene(CustomLoding.EditorSceneIndex);
    }

    private static void Apply(EditorScene editor, HandOffRequest request)
    {
        if (request.kind == HandOffRequest.Kind.Open) SkinFileOpener.OpenAfterRestore(editor, request.value);
        else if (request.kind == HandOffRequest.Kind.Player) SkinFileOpener.OpenPlayerAfterRestore(editor, request.value);
    }
}
