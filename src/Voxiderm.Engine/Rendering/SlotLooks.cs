using System.Numerics;

namespace Voxiderm.Engine;

/// <summary>
/// Brightness by the direction a surface faces, in its batch's own space, as block models are lit
/// without a light source: one factor for surfaces facing up, one facing down, one along z and one
/// along x; a slanted surface blends them by the squares of its normal's components.
/// </summary>
public sealed record DirectionalShade(float up, float down, float alongZ, float alongX)
{
    /// <summary>The factor for a surface whose front side faces <paramref name="normal"/> (any length; zero gives 1).</summary>
    public float For(Vector3 normal)
    {
        float len2 = normal.LengthSquared();
        if (len2 < 1e-20f) return 1f;
        var n2 = normal * normal / len2;
        return n2.X * alongX + n2.Z * alongZ + n2.Y * (normal.Y >= 0 ? up : down);
    }

    /// <summary>The colour's red, green and blue scaled by <paramref name="factor"/>; alpha as it is.</summary>
    public static Color Scale(in Color c, float factor) => new(c.r * factor, c.g * factor, c.b * factor, c.a);
}

/// <summary>
/// A darker band just inside the edge of every quad of a batch: together the bands of neighbouring
/// quads draw a grid. <see cref="width"/> is a fraction of the quad's side, <see cref="brightness"/>
/// scales the quad's own colour in the band.
/// </summary>
public sealed record QuadRim(float width, float brightness);
