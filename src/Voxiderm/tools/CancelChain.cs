namespace Voxiderm.Tools;

/// <summary>
/// What Escape cancels before it opens the leave prompt: each part of the editor with something
/// under way (a floating paste, a selection, a shape being drawn, a line preview) joins with a
/// handler that cancels it and says whether there was anything; Escape asks them in their order
/// and stops at the first that cancelled something.
/// </summary>
public sealed class CancelChain
{
    /// <summary>Where a handler is asked, first to last; handlers of one place are asked in the order they joined.</summary>
    public enum Order { FloatingPaste, Selection, Shape, LinePreview }

    private readonly List<(Order order, Func<bool> cancel)> handlers = new();

    /// <summary>Adds <paramref name="cancel"/>, which cancels what its part has under way and returns true, or returns false when nothing was.</summary>
    public void Join(Order order, Func<bool> cancel)
    {
        int at = handlers.FindLastIndex(h => h.order <= order) + 1;
        handlers.Insert(at, (order, cancel));
    }

    /// <summary>Cancels the first thing under way, in the chain's order; false when nothing was.</summary>
    public bool CancelFirst()
    {
        foreach (var (_, cancel) in handlers)
            if (cancel()) return true;
        return false;
    }
}
