using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ringlet.Engine.Raylib;

/// <summary>
/// Textures that only carry coverage (a font atlas: white everywhere, its alpha the glyphs) kept in one channel
/// instead of raylib's two: the GPU samples the red channel as alpha and reads white for the colour, so what is drawn
/// is the same to the bit, at half the texture memory (a software renderer keeps textures in the process's memory).
/// <para>
/// rlgl has no way to say so, so this reaches the GL entry point raylib loaded itself (<see cref="GlExports"/>). Where the native library does not export it, textures keep their two channels.
/// </para>
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleR = 0x8E42;
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    private static readonly nint s_parameterSlot = GlExports.Find("glad_glTexParameteri");

    /// <summary>Whether this raylib can be told to read one channel as alpha (decidable before the window opens).</summary>
    public static bool Supported => s_parameterSlot != 0;

    /// <summary>
    /// Replaces a gray-and-alpha image, all its mip levels, by its alpha channel alone (one byte a pixel). The mip
    /// levels were made from the two channels, so their alpha is exactly what it was.
    /// </summary>
    public static void KeepAlphaOnly(ref Raylib_cs.Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha)
            throw new ArgumentException($"a {image.Format} image is not gray and alpha", nameof(image));
        var pixels = PixelCount(image);
        var alpha = (byte*)Rl.MemAlloc((uint)pixels);
        var source = (byte*)image.Data;
        for (var i = 0; i < pixels; i++)
            alpha[i] = source[2 * i + 1];
        Rl.MemFree(image.Data);
        image.Data = alpha;
        image.Format = PixelFormat.UncompressedGrayscale;
    }

    /// <summary>Uploads a one-channel coverage image as white with that alpha. Needs the window's GL context.</summary>
    public static Texture2D Upload(Raylib_cs.Image coverage)
    {
        if (coverage.Format != PixelFormat.UncompressedGrayscale)
            throw new ArgumentException($"a {coverage.Format} image is not one channel", nameof(coverage));
        var function = (delegate* unmanaged<int, int, int, void>)GlExports.Function(s_parameterSlot);
        if (function == null)
        {
            // No GL entry point after all: back to two channels, as raylib would have made them.
            var twoChannels = ExpandToGrayAlpha(coverage);
            var plain = Rl.LoadTextureFromImage(twoChannels);
            Rl.UnloadImage(twoChannels);
            return plain;
        }

        var texture = Rl.LoadTextureFromImage(coverage);
        if (texture.Id == 0)
            return texture;
        Rlgl.EnableTexture(texture.Id);
        function(GlTexture2D, GlTextureSwizzleR, GlOne);
        function(GlTexture2D, GlTextureSwizzleR + 1, GlOne);
        function(GlTexture2D, GlTextureSwizzleR + 2, GlOne);
        function(GlTexture2D, GlTextureSwizzleR + 3, GlRed);
        Rlgl.DisableTexture();
        return texture;
    }

    private static Raylib_cs.Image ExpandToGrayAlpha(Raylib_cs.Image coverage)
    {
        var pixels = PixelCount(coverage);
        var data = (byte*)Rl.MemAlloc((uint)(2 * pixels));
        var source = (byte*)coverage.Data;
        for (var i = 0; i < pixels; i++)
        {
            data[2 * i] = 255;
            data[2 * i + 1] = source[i];
        }
        var copy = coverage;
        copy.Data = data;
        copy.Format = PixelFormat.UncompressedGrayAlpha;
        return copy;
    }

    /// <summary>Pixels of every mip level together, as raylib lays them out one after another (halving down to 1).</summary>
    private static int PixelCount(Raylib_cs.Image image)
    {
        var count = 0;
        for (int level = 0, w = image.Width, h = image.Height; level < Math.Max(1, image.Mipmaps); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            count += w * h;
        return count;
    }
}
