using StbImageSharp;

namespace Ironway.Game.Ads;

/// <summary>A decoded picture: RGBA8 rows from the top, or why there is none.</summary>
public readonly record struct DecodedPicture(int Width, int Height, byte[] Rgba, string Error);

/// <summary>
/// Turns fetched bytes into pixels with a managed decoder (StbImageSharp: PNG, JPEG, BMP, TGA, GIF),
/// so a crafted picture from outside never reaches native code. The size is read from the header
/// first and a picture above <see cref="MaxSide"/> on either side is refused before any pixel is
/// decoded. Safe to call off the main thread; never throws.
/// </summary>
public static class PictureDecoder
{
    public const int MaxSide = 4096;

    public static DecodedPicture Decode(byte[] bytes)
    {
        if (bytes == null || bytes.Length == 0) return new(0, 0, null, "empty");
        try
        {
            ImageInfo? info;
            using (var s = new MemoryStream(bytes, writable: false)) info = ImageInfo.FromStream(s);
            if (info is not { } i) return new(0, 0, null, "not an image");
            // a picture stored top row first reports a negative height here
            long width = Math.Abs((long)i.Width), height = Math.Abs((long)i.Height);
            if (width == 0 || height == 0) return new(0, 0, null, "not an image");
            if (width > MaxSide || height > MaxSide) return new(0, 0, null, $"too large ({width}x{height}, most {MaxSide}x{MaxSide})");
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image?.Data == null || image.Width != width || image.Height != height || image.Data.Length < (long)image.Width * image.Height * 4)
                return new(0, 0, null, "not an image");
            return new(image.Width, image.Height, image.Data, null);
        }
        catch (Exception e) when (e is not OutOfMemoryException) { return new(0, 0, null, "not an image"); }
        catch (OutOfMemoryException) { return new(0, 0, null, "too large"); }
    }
}
