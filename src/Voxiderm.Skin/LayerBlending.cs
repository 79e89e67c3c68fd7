namespace Voxiderm.Skin;

/// <summary>
/// The compositing rules of the work layers: a source colour (straight alpha) put over a backdrop,
/// as the W3C's Compositing and Blending (which OpenRaster's composite-ops name) defines
/// <c>svg:src-over</c>, <c>svg:multiply</c> and <c>svg:screen</c>, the layer's opacity scaling the
/// source's alpha:
/// <code>
///   αs = source alpha × opacity,  αb = backdrop alpha,  αo = αs + αb (1 − αs)
///   B(Cb, Cs) = Cs (normal), Cb Cs (multiply), Cb + Cs − Cb Cs (screen)
///   Co = (αs ((1 − αb) Cs + αb B(Cb, Cs)) + αb (1 − αs) Cb) / αo
/// </code>
/// so a blend acts only where there is a backdrop to blend with, and over nothing it is the source
/// alone. Where αs is 0 the backdrop is kept to the bit; where αo is 0 the result is transparent black.
/// </summary>
public static class LayerBlending
{
    public static Color Over(Color backdrop, Color source, float opacity, LayerBlend blend)
    {
        float sa = source.a * opacity;
        if (!(sa > 0f)) return backdrop;
        float ba = backdrop.a;
        float oa = sa + ba * (1f - sa);
        if (!(oa > 0f)) return Color.Clear;
        float keep = ba * (1f - sa);
        return new Color(
            Channel(backdrop.r, source.r, sa, ba, keep, oa, blend),
            Channel(backdrop.g, source.g, sa, ba, keep, oa, blend),
            Channel(backdrop.b, source.b, sa, ba, keep, oa, blend),
            oa);
    }

    private static float Channel(float cb, float cs, float sa, float ba, float keep, float oa, LayerBlend blend)
    {
        // Normal is the source itself, so an opaque source over anything comes out as the source to the bit.
        float mixed = blend switch
        {
            LayerBlend.Multiply => (1f - ba) * cs + ba * (cb * cs),
            LayerBlend.Screen => (1f - ba) * cs + ba * (cb + cs - cb * cs),
            _ => cs,
        };
        return (sa * mixed + keep * cb) / oa;
    }

    /// <summary>The name OpenRaster gives the blend in a layer's composite-op.</summary>
    public static string CompositeOp(LayerBlend blend) => blend switch
    {
        LayerBlend.Multiply => "svg:multiply",
        LayerBlend.Screen => "svg:screen",
        _ => "svg:src-over",
    };

    /// <summary>The blend an OpenRaster composite-op names, or null for one not drawn here.</summary>
    public static LayerBlend? FromCompositeOp(string op) => op switch
    {
        "svg:src-over" => LayerBlend.Normal,
        "svg:multiply" => LayerBlend.Multiply,
        "svg:screen" => LayerBlend.Screen,
        _ => null,
    };
}
