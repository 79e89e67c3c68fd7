namespace Voxiderm.Model;

/// <summary>Which layer's cells a pick on the model may land on.</summary>
public enum PaintLayer
{
    /// <summary>The nearest cell the user sees: an empty clothing cell is passed through.</summary>
    AsDrawn,
    /// <summary>The inner layer: the clothing layer's cells are passed through, painted or not.</summary>
    Inner,
    /// <summary>The clothing layer, its empty cells included: inner cells are passed through.</summary>
    Clothing,
}
