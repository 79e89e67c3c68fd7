namespace Voxiderm.Skin;

/// <summary>A texel of the skin: x from the left, y from the bottom.</summary>
public readonly record struct Texel(int x, int y);
