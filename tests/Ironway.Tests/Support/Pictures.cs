namespace Ironway.Tests.Support;

/// <summary>Small pictures for tests: uncompressed 32-bit BMP files.</summary>
public static class Pictures
{
    /// <summary>A <paramref name="width"/> × <paramref name="height"/> picture of one colour.</summary>
    public static byte[] Bmp(int width, int height, byte r = 200, byte g = 40, byte b = 40)
    {
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i += 4) { pixels[i] = b; pixels[i + 1] = g; pixels[i + 2] = r; pixels[i + 3] = 255; }
        return Header(width, height, pixels.Length).Concat(pixels).ToArray();
    }

    /// <summary>A header that claims a picture of this size, followed by a few bytes only.</summary>
    public static byte[] ClaimedBmp(int width, int height) => Header(width, height, (long)width * height * 4).Concat(new byte[64]).ToArray();

    private static byte[] Header(int width, int height, long pixelBytes)
    {
        var h = new byte[54];
        void Int(int at, int v) => BitConverter.GetBytes(v).CopyTo(h, at);
        h[0] = (byte)'B'; h[1] = (byte)'M';
        Int(2, (int)Math.Min(int.MaxValue, 54 + pixelBytes));
        Int(10, 54);
        Int(14, 40);
        Int(18, width);
        Int(22, height);
        BitConverter.GetBytes((short)1).CopyTo(h, 26);
        BitConverter.GetBytes((short)32).CopyTo(h, 28);
        Int(34, (int)Math.Min(int.MaxValue, pixelBytes));
        return h;
    }
}
