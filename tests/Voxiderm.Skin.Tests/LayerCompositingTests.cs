using static Voxiderm.Skin.Tests.LayerFixtures;

namespace Voxiderm.Skin.Tests;

/// <summary>How the work layers are composed: each blend with its opacity, which texels a layer covers, and what Save flattens.</summary>
public sealed class LayerCompositingTests
{
    // backdrop, source, opacity, blend, expected: worked out by hand from the compositing formulas.
    public static TheoryData<float[], float[], float, LayerBlend, float[]> Rules => new()
    {
        // Normal: an opaque source covers; opacity and the source's alpha both thin it.
        { [0, 0, 1, 1], [1, 0, 0, 1], 1f, LayerBlend.Normal, [1, 0, 0, 1] },
        { [0, 0, 1, 1], [1, 0, 0, 1], 0.5f, LayerBlend.Normal, [0.5f, 0, 0.5f, 1] },
        { [0, 0, 1, 1], [1, 0, 0, 0.5f], 0.5f, LayerBlend.Normal, [0.25f, 0, 0.75f, 1] },
        // Over nothing a half-transparent source keeps its colour, at its alpha.
        { [0, 0, 0, 0], [1, 0, 0, 0.5f], 1f, LayerBlend.Normal, [1, 0, 0, 0.5f] },
        // Over half a backdrop: alpha 0.5 + 0.5 × 0.5, colour weighted by what each gives.
        { [0, 0, 1, 0.5f], [1, 0, 0, 0.5f], 1f, LayerBlend.Normal, [2 / 3f, 0, 1 / 3f, 0.75f] },
        // Multiply darkens by the product; at half opacity it goes half way.
        { [0.8f, 0.4f, 1, 1], [0.5f, 0.5f, 0.5f, 1], 1f, LayerBlend.Multiply, [0.4f, 0.2f, 0.5f, 1] },
        { [0.8f, 0.4f, 1, 1], [0.5f, 0.5f, 0.5f, 1], 0.5f, LayerBlend.Multiply, [0.6f, 0.3f, 0.75f, 1] },
        // With nothing below to blend with it is the source alone; over half a backdrop, half of each.
        { [0, 0, 0, 0], [0.5f, 0.5f, 0.5f, 1], 1f, LayerBlend.Multiply, [0.5f, 0.5f, 0.5f, 1] },
        { [0.8f, 0.8f, 0.8f, 0.5f], [0.5f, 0.5f, 0.5f, 1], 1f, LayerBlend.Multiply, [0.45f, 0.45f, 0.45f, 1] },
        // Screen lightens: 1 − (1 − b)(1 − s).
        { [0.8f, 0.4f, 0, 1], [0.5f, 0.5f, 0.5f, 1], 1f, LayerBlend.Screen, [0.9f, 0.7f, 0.5f, 1] },
        { [0.8f, 0.4f, 0, 1], [0.5f, 0.5f, 0.5f, 1], 0.5f, LayerBlend.Screen, [0.85f, 0.55f, 0.25f, 1] },
        // A layer at opacity 0, or a transparent texel of it, changes nothing.
        { [0.3f, 0.6f, 0.9f, 1], [1, 1, 1, 1], 0f, LayerBlend.Screen, [0.3f, 0.6f, 0.9f, 1] },
        { [0.3f, 0.6f, 0.9f, 0.7f], [1, 1, 1, 0], 1f, LayerBlend.Multiply, [0.3f, 0.6f, 0.9f, 0.7f] },
    };

    private static Color C(float[] c) => new(c[0], c[1], c[2], c[3]);

    [Theory]
    [MemberData(nameof(Rules))]
    public void EachBlendPutsItsLayerOverTheBackdropWithItsOpacity(float[] backdrop, float[] source, float opacity, LayerBlend blend, float[] expected)
    {
        var got = LayerBlending.Over(C(backdrop), C(source), opacity, blend);
        Assert.Equal(expected, new[] { got.r, got.g, got.b, got.a }, new Near());
    }

    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-6f;
        public int GetHashCode(float f) => 0;
    }

    [Fact]
    public void AnOpaqueNormalLayerGivesItsColourAndATransparentOneKeepsTheBackdropToTheBit()
    {
        var odd = new Color(0.1234567f, 0.7654321f, 1e-7f, 0.3333333f);
        var opaque = new Color(0.987654f, 0.0000123f, 0.5f, 1f);
        Assert.True(CellChange.SameBits(opaque, LayerBlending.Over(odd, opaque, 1f, LayerBlend.Normal)));
        Assert.True(CellChange.SameBits(odd, LayerBlending.Over(odd, new Color(1, 1, 1, 0), 1f, LayerBlend.Screen)));
    }

    [Theory]
    [InlineData(LayerCover.Both, true, true)]
    [InlineData(LayerCover.Inner, true, false)]
    [InlineData(LayerCover.Clothing, false, true)]
    public void ALayerIsDrawnAndPaintedOnlyOnThePartItCovers(LayerCover cover, bool onInner, bool onCloth)
    {
        var d = new SkinDocument();
        var skin = Color.FromBytes(0, 0, 255);
        d.Replace(Filled(skin.ToColor32()), ArmVariant.Classic);
        var layer = d.AddLayer("Red");
        var red = new Color(1, 0, 0, 1);
        d.Set(Inner.x, Inner.y, red);
        d.Set(Cloth.x, Cloth.y, red);
        d.SetLayerCover(layer, cover);

        Assert.Equal(onInner ? red : skin, d.Get(Inner.x, Inner.y));
        Assert.Equal(onCloth ? red : skin, d.Get(Cloth.x, Cloth.y));
        // Painting reaches the covered part alone; the layer keeps what it holds elsewhere, undrawn.
        Assert.Equal((onInner, onCloth), (d.CanPaint(Inner.x, Inner.y), d.CanPaint(Cloth.x, Cloth.y)));
        var green = new Color(0, 1, 0, 1);
        d.Set(Inner.x, Inner.y, green);
        d.Set(Cloth.x, Cloth.y, green);
        Assert.Equal((onInner ? green : red, onCloth ? green : red), (layer.Get(Inner.x, Inner.y), layer.Get(Cloth.x, Cloth.y)));
        // The skin's own texels stay under the layer.
        Assert.Equal(skin, d.GetSkin(Inner.x, Inner.y));
    }

    [Fact]
    public void TheVisibleLayersAreComposedInOrderAndSaveFlattensWhatIsDrawn()
    {
        var d = ThreeLayers();
        // Inner texel: grey skin, red base over it, the shade multiplying at half opacity; the light covers it not.
        var grey = 100 / 255f;
        var shaded = new Color(1 * 0.75f, 0, 0, 1);
        Assert.Equal(shaded, d.Get(Inner.x, Inner.y));
        // Clothing texel: half-green base over grey, then the light screening it.
        var based = LayerBlending.Over(new Color(grey, grey, grey, 1), new Color(0, 1, 0, 0.5f), 1, LayerBlend.Normal);
        var lit = LayerBlending.Over(based, new Color(0.2f, 0.2f, 0.2f, 1), 1, LayerBlend.Screen);
        Assert.Equal(lit, d.Get(Cloth.x, Cloth.y));

        var flat = d.ToPicture();
        Assert.Equal(shaded.ToColor32(), flat.GetPixel32(Inner.x, Inner.y));
        Assert.Equal(lit.ToColor32(), flat.GetPixel32(Cloth.x, Cloth.y));
        Assert.Equal(new Color32(100, 100, 100, 255), d.SkinPicture().GetPixel32(Cloth.x, Cloth.y));

        // A hidden layer is not drawn, nor saved.
        d.SetLayerVisible(d.layers[0], false);
        Assert.Equal(new Color(grey * (1 - 0.5f + 0.5f * 0.5f), grey * 0.75f, grey * 0.75f, 1), d.Get(Inner.x, Inner.y));
        Assert.Equal(d.Get(Inner.x, Inner.y).ToColor32(), d.ToPicture().GetPixel32(Inner.x, Inner.y));
        Assert.Equal(d.ToPicture().ToRgbaTopDown(), d.ToLayered().Flatten().ToRgbaTopDown());
    }
}
