/*
 * Decodes an image file into a flat array of RGB triples so that tests can measure regions of it.
 * Load copies the pixels out of native memory and frees that memory, so a Picture needs no
 * disposal. ShareChanged and Mean then walk a region through the indexer, cutting its edges to
 * whole pixels with the far edges left out, and fail the test when no pixel is covered.
 */
using Ringlet.Engine;
using Rl = Raylib_cs.Raylib;

namespace Ringlet.App.Tests;

/// <summary>A PNG read into memory (raylib's loader; needs no window).</summary>
internal sealed class Picture
{
    private readonly (byte R, byte G, byte B)[] _pixels;

    private Picture(int width, int height, (byte, byte, byte)[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public static unsafe Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"no picture at {path}");
        var image = Rl.LoadImage(path);
        // raylib reports a failed load as an image without a size rather than by throwing, so the
        // size is what gets checked.
        Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable PNG");
        try
        {
            var colors = Rl.LoadImageColors(image);
            var pixels = new (byte, byte, byte)[image.Width * image.Height];
            for (var i = 0; i < pixels.Length; i++)
            {
                // Alpha is dropped, so pixels that differ only in transparency compare as equal.
                pixels[i] = (colors[i].R, colors[i].G, colors[i].B);
            }

            Rl.UnloadImageColors(colors);
            return new Picture(image.Width, image.Height, pixels);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    /// <summary>
    /// Rows are stored one after another: in a picture 100 wide, (3, 2) is index 203.
    /// </summary>
    public (byte R, byte G, byte B) this[int x, int y] => _pixels[y * Width + x];

    /// <summary>The share of pixels in <paramref name="region"/> whose channels differ from <paramref name="other"/> by more than <paramref name="threshold"/> in sum.</summary>
    public double ShareChanged(Picture other, Rect region, int threshold)
    {
        int changed = 0, n = 0;
        for (var y = (int)region.Y; y < (int)region.YMax; y++)
        {
            for (var x = (int)region.X; x < (int)region.XMax; x++)
            {
                var a = this[x, y];
                var b = other[x, y];
                // (10, 20, 30) against (15, 20, 20) sums to 15, which counts as changed at
                // threshold 14 but not at 15.
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > threshold)
                {
                    changed++;
                }

                n++;
            }
        }

        Assert.True(n > 0, $"empty region {region}");
        return (double)changed / n;
    }

    /// <summary>Mean colour of a region, channels 0..255.</summary>
    public (double R, double G, double B) Mean(Rect region)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = (int)region.Y; y < (int)region.YMax; y++)
        {
            for (var x = (int)region.X; x < (int)region.XMax; x++)
            {
                var p = this[x, y];
                r += p.R;
                g += p.G;
                b += p.B;
                n++;
            }
        }

        Assert.True(n > 0, $"empty region {region}");
        return (r / n, g / n, b / n);
    }
}
