using SkiaSharp;

// Decodes the PNG named first, unpremultiplied, and writes it again as PNG to the second name.
using var bitmap = SKBitmap.Decode(args[0], new SKImageInfo(64, 64, SKColorType.Rgba8888, SKAlphaType.Unpremul));
using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
File.WriteAllBytes(args[1], data.ToArray());
