using System.Numerics;

namespace Voxiderm.Skin;

public enum FaceSide { Top, Bottom, Right, Front, Left, Back }

/// <summary>One face of a body part: where its texels lie in the skin and how it sits on the box.</summary>
public sealed record FaceLayout(string part, bool isClothing, FaceSide side, int skinX, int skinY, int width, int height);

/// <summary>A body part's box in texels, and where its two layers are unwrapped in the 64x64 image.</summary>
public sealed record PartLayout(string name, int w, int h, int d, int innerU, int innerV, int clothU, int clothV, Vector3 centreTexels);

/// <summary>
/// The 64x64 skin layout. Image coordinates (u, v) have v from the top; texel coordinates have
/// y from the bottom, so a face's skinY is 64 − v − height.
/// "Right" and "left" are the character's own sides; the character faces −z, its right side is at −x.
/// </summary>
public static class SkinLayout
{
    public const int Size = 64;
    /// <summary>World units per texel: the cell spacing and scale.</summary>
    public const float CellSize = 0.2f;

    // Centres in texels relative to the middle of the body, which is the orbit centre.
    public static readonly PartLayout[] Parts =
    {
        new("head", 8, 8, 8, 0, 0, 32, 0, new Vector3(0, 10, 0)),
        new("body", 8, 12, 4, 16, 16, 16, 32, new Vector3(0, 0, 0)),
        new("rightArm", 4, 12, 4, 40, 16, 40, 32, new Vector3(-6, 0, 0)),
        new("leftArm", 4, 12, 4, 32, 48, 48, 48, new Vector3(6, 0, 0)),
        new("rightLeg", 4, 12, 4, 0, 16, 0, 32, new Vector3(-2, -12, 0)),
        new("leftLeg", 4, 12, 4, 16, 48, 0, 48, new Vector3(2, -12, 0)),
    };

    /// <summary>
    /// The body parts of the slim model: the same, but for arms 3 texels wide, unwrapped at the same
    /// places, each against the body's shoulder as the classic arm is (its centre half a texel nearer).
    /// </summary>
    public static readonly PartLayout[] SlimModel = Parts.Select(p => IsArm(p.name)
        ? p with { w = 3, centreTexels = p.centreTexels - new Vector3(MathF.Sign(p.centreTexels.X) * 0.5f, 0, 0) }
        : p).ToArray();

    public static bool IsArm(string part) => part is "rightArm" or "leftArm";

    /// <summary>The part on the other side ("leftArm" for "rightArm", "leftLegCloth" for "rightLegCloth"); the head and the body are their own.</summary>
    public static string TwinOf(string part) =>
        part.StartsWith("right", StringComparison.Ordinal) ? "left" + part["right".Length..]
        : part.StartsWith("left", StringComparison.Ordinal) ? "right" + part["left".Length..]
        : part;

    /// <summary>The body parts of the model with the given arms.</summary>
    public static PartLayout[] ModelWith(ArmVariant arms) => arms == ArmVariant.Slim ? SlimModel : Parts;

    /// <summary>
    /// How far the clothing layer stands out from the inner box, in texels on each side: half a
    /// texel on the head, a quarter on the body and limbs. Where the clothing of two parts meets
    /// (the sleeves at the shoulders, the legs below the jacket and between each other) their faces
    /// would share a plane over a thin strip, and which one is drawn there would not be the one a
    /// click picks; so each limb stands out a little more than what it meets, and the nearer face
    /// is both the one drawn and the one painted.
    /// </summary>
    public static float ClothingInflation(PartLayout p) => p.name switch
    {
        "head" => 0.5f,
        "body" => 0.25f,
        "leftLeg" => 0.25f + 2 * SeamStep,
        _ => 0.25f + SeamStep,
    };

    /// <summary>The step between clothing faces that would otherwise meet in one plane, in texels.</summary>
    public const float SeamStep = 0.04f;

    /// <summary>The six faces of a box unwrapped at (u, v) in image coordinates.</summary>
    public static IEnumerable<FaceLayout> Faces(PartLayout p, bool clothing)
    {
        int u = clothing ? p.clothU : p.innerU, v = clothing ? p.clothV : p.innerV;
        int w = p.w, h = p.h, d = p.d;
        FaceLayout F(FaceSide s, int x, int y, int fw, int fh) => new(p.name, clothing, s, x, Size - y - fh, fw, fh);
        yield return F(FaceSide.Top, u + d, v, w, d);
        yield return F(FaceSide.Bottom, u + d + w, v, w, d);
        yield return F(FaceSide.Right, u, v + d, d, h);
        yield return F(FaceSide.Front, u + d, v + d, w, h);
        yield return F(FaceSide.Left, u + d + w, v + d, d, h);
        yield return F(FaceSide.Back, u + 2 * d + w, v + d, w, h);
    }

    public static IEnumerable<FaceLayout> AllFaces(ArmVariant arms = ArmVariant.Classic)
    {
        var parts = ModelWith(arms);
        return parts.SelectMany(p => Faces(p, false)).Concat(parts.SelectMany(p => Faces(p, true)));
    }

    /// <summary>
    /// Where a body part's object sits on the character and how it is scaled: the clothing box stands
    /// out from the inner one on every side, its cells scaled to match.
    /// </summary>
    public static (Vector3 position, Vector3 scale) PartPlacement(PartLayout p, bool clothing)
    {
        var position = p.centreTexels * CellSize;
        if (!clothing) return (position, Vector3.One);
        float e = ClothingInflation(p);
        return (position, new Vector3((p.w + 2 * e) / p.w, (p.h + 2 * e) / p.h, (p.d + 2 * e) / p.d));
    }

    /// <summary>Where a face's object sits on its part's object: its origin is the centre of its cell [0, 0].</summary>
    public static (Vector3 position, Quaternion rotation) FacePlacement(PartLayout p, FaceSide side)
    {
        var (corner, ux, uy) = Frame(p, side);
        return ((corner + 0.5f * ux + 0.5f * uy) * CellSize, RotationOf(ux, uy));
    }

    /// <summary>
    /// The face's frame on its box (texel units, box centred on the origin): the corner where texel
    /// (skinX, skinY) lies, the direction of growing texel x and of growing texel y. Every face reads
    /// unmirrored from outside, except the bottom, which takes the top's mapping as the game draws it.
    /// </summary>
    public static (Vector3 corner, Vector3 ux, Vector3 uy) Frame(PartLayout p, FaceSide side)
    {
        float W = p.w / 2f, H = p.h / 2f, D = p.d / 2f;
        return side switch
        {
            FaceSide.Front => (new(-W, -H, -D), Vector3.UnitX, Vector3.UnitY),
            FaceSide.Back => (new(W, -H, D), -Vector3.UnitX, Vector3.UnitY),
            FaceSide.Right => (new(-W, -H, D), -Vector3.UnitZ, Vector3.UnitY),
            FaceSide.Left => (new(W, -H, -D), Vector3.UnitZ, Vector3.UnitY),
            FaceSide.Top => (new(-W, H, -D), Vector3.UnitX, Vector3.UnitZ),
            FaceSide.Bottom => (new(-W, -H, -D), Vector3.UnitX, Vector3.UnitZ),
            _ => throw new ArgumentOutOfRangeException(nameof(side)),
        };
    }

    /// <summary>The rotation that turns local x into <paramref name="ux"/> and local y into <paramref name="uy"/>.</summary>
    public static Quaternion RotationOf(Vector3 ux, Vector3 uy)
    {
        var uz = Vector3.Cross(ux, uy);
        var m = new Matrix4x4(ux.X, ux.Y, ux.Z, 0, uy.X, uy.Y, uy.Z, 0, uz.X, uz.Y, uz.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
