using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ringlet.Engine.Raylib;

/// <summary>
/// Saves the frame being drawn. Raylib's TakeScreenshot drops the folder of the path and scales
/// twice on high-density screens, so read the framebuffer ourselves.
/// <para>Usage: after the last draw of a frame and before EndFrame, <c>Screenshot.Save("shots/a.png")</c>.</para>
/// </summary>
public static class Screenshot
{
    /// <summary>
    /// Call after drawing and before <see cref="RaylibWindow.EndFrame"/>. The format follows the
    /// extension (.png is the one to use). Throws <see cref="IOException"/> when nothing was written.
    /// </summary>
    public static unsafe void Save(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        Rlgl.DrawRenderBatchActive();
        var width = Rl.GetRenderWidth();
        var height = Rl.GetRenderHeight();
        var pixels = Rlgl.ReadScreenPixels(width, height);
        try
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            if (!Rl.ExportImage(image, full) || !File.Exists(full))
            {
                throw new IOException($"could not write the screenshot to {full} (use a .png path in a writable folder)");
            }
        }
        finally
        {
            Rl.MemFree(pixels);
        }
    }
}
