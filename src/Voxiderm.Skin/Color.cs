using System.Globalization;

namespace Voxiderm.Skin;

/// <summary>A colour as four single-precision channels in 0..1.</summary>
public readonly struct Color : IEquatable<Color>
{
    public readonly float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static Color Clear => new(0, 0, 0, 0);
    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);

    /// <summary>Equal when the sum of the squared channel differences is below 1e-10.</summary>
    public static bool operator ==(Color x, Color y)
    {
        float dr = x.r - y.r, dg = x.g - y.g, db = x.b - y.b, da = x.a - y.a;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    public static bool operator !=(Color x, Color y) => !(x == y);

    public bool Equals(Color other) => this == other;
    public override bool Equals(object? obj) => obj is Color c && this == c;

    // Approximate equality cannot give a consistent hash; colours are not used as keys.
    public override int GetHashCode() => 0;

    /// <summary>Clamp to 0..1, scale by 255, nearest integer with halves to even.</summary>
    public static byte ToByte(float channel)
    {
        if (float.IsNaN(channel)) return 0;
        float c = Math.Clamp(channel, 0f, 1f) * 255f;
        // MathF.Round rounds halves to even (and compiles to one instruction).
        return (byte)MathF.Round(c);
    }

    public static float FromByte(byte value) => value / 255f;

    public Color32 ToColor32() => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(FromByte(r), FromByte(g), FromByte(b), FromByte(a));

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}

/// <summary>A colour as four bytes, as images store it.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a)
{
    public Color ToColor() => Color.FromBytes(r, g, b, a);
}
