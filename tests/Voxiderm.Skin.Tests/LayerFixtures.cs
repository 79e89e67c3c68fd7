namespace Voxiderm.Skin.Tests;

/// <summary>Small skins with work layers for the layer tests, and ways to compare their states.</summary>
internal static class LayerFixtures
{
    /// <summary>Texels of the body's front: one of the inner layer, one of the clothing, shown on either arms.</summary>
    public static readonly Texel Inner = new(21, 40), Cloth = new(21, 20);

    /// <summary>A column of the right arm's back that only classic arms show (inner part).</summary>
    public static readonly Texel ClassicOnly = new(55, 38);

    public static Picture Filled(Color32 c)
    {
        var p = new Picture(64, 64);
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++)
                p.SetPixel32(x, y, c);
        return p;
    }

    /// <summary>A grey skin (committed before any history) with three layers: "Base" (normal), "Shade" (multiply, inner only, half opacity), "Light" (screen).</summary>
    public static SkinDocument ThreeLayers(SkinHistory? history = null)
    {
        var d = new SkinDocument();
        d.Replace(Filled(new Color32(100, 100, 100, 255)), ArmVariant.Classic);
        d.Commit();
        history?.Follow(d);
        var b = d.AddLayer("Base");
        Paint(d, b, Inner, new Color(1, 0, 0, 1));
        Paint(d, b, Cloth, new Color(0, 1, 0, 0.5f));
        Paint(d, b, ClassicOnly, new Color(0, 0, 1, 1));
        var s = d.AddLayer("Shade", LayerCover.Inner);
        d.SetLayerBlend(s, LayerBlend.Multiply);
        d.SetLayerOpacity(s, 0.5f);
        Paint(d, s, Inner, new Color(0.5f, 0.5f, 0.5f, 1));
        var l = d.AddLayer("Light");
        d.SetLayerBlend(l, LayerBlend.Screen);
        Paint(d, l, Cloth, new Color(0.2f, 0.2f, 0.2f, 1));
        return d;
    }

    public static void Paint(SkinDocument d, WorkLayer layer, Texel t, Color c) => d.Change("Pencil", () => d.SetOn(layer, t.x, t.y, c));

    /// <summary>Everything a state of the document is: its skin's own texels, as drawn, the arms, the stack with each layer's texels, and the layer painted on.</summary>
    public static string State(SkinDocument d)
    {
        var s = new System.Text.StringBuilder();
        s.Append(d.arms).Append(" paint=").Append(d.paintLayer?.id.ToString() ?? "skin").Append('\n');
        Bits(s, (x, y) => d.GetSkin(x, y));
        Bits(s, (x, y) => d.Get(x, y));
        foreach (var l in d.layers)
        {
            s.Append(l.id).Append(' ').Append(l.properties).Append('\n');
            Bits(s, l.Get);
        }
        return s.ToString();
    }

    private static void Bits(System.Text.StringBuilder s, Func<int, int, Color> get)
    {
        var hash = new System.HashCode();
        for (int t = 0; t < 64 * 64; t++)
        {
            var c = get(t % 64, t / 64);
            hash.Add(BitConverter.SingleToInt32Bits(c.r));
            hash.Add(BitConverter.SingleToInt32Bits(c.g));
            hash.Add(BitConverter.SingleToInt32Bits(c.b));
            hash.Add(BitConverter.SingleToInt32Bits(c.a));
        }
        s.Append(hash.ToHashCode()).Append('\n');
    }
}
