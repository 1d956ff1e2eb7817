using Raylib_cs;

namespace Ironway.Desktop;

/// <summary>Saves what has been drawn so far this frame as a PNG.</summary>
public static unsafe class Screenshot
{
    /// <summary>
    /// Call after drawing and before the frame is presented (<see cref="DesktopPlatform.Draw"/> does this
    /// when given a path): once presented, the back buffer's contents are undefined.
    /// </summary>
    public static void Save(string path)
    {
        if (string.IsNullOrEmpty(path)) throw new ArgumentException("screenshot path is empty", nameof(path));
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // flush the batched 2D shapes and text so they are in the framebuffer
        Rlgl.DrawRenderBatchActive();
        // the whole framebuffer: in full screen it is larger than the window library's "screen" size
        int w = DesktopWindow.RenderWidth, h = DesktopWindow.RenderHeight;
        var image = new Image { Data = Rlgl.ReadScreenPixels(w, h), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        try
        {
            if (!Raylib.ExportImage(image, full)) throw new IOException($"could not write screenshot {full}");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
