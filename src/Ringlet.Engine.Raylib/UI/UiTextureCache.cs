using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ringlet.Engine.Raylib;

/// <summary>
/// Engine textures on the GPU: uploaded on first use with mipmaps and trilinear filtering (crisp when sprites are
/// drawn smaller than their pixels), uploaded again when a texture's version changes. Needs an open window.
/// </summary>
public sealed unsafe class UiTextureCache : IDisposable
{
    private readonly Dictionary<Ringlet.Engine.UI.Texture, (Texture2D Gpu, int Version)> _uploaded = new();

    public int Count => _uploaded.Count;

    public uint GetTextureId(Ringlet.Engine.UI.Texture texture)
    {
        if (_uploaded.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version)
                return entry.Gpu.Id;
            Rl.UnloadTexture(entry.Gpu);
        }

        var gpu = Upload(texture);
        _uploaded[texture] = (gpu, texture.Version);
        return gpu.Id;
    }

    private static Texture2D Upload(Ringlet.Engine.UI.Texture texture)
    {
        Raylib_cs.Image image;
        fixed (byte* pixels = texture.Pixels)
        {
            var source = new Raylib_cs.Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // A native copy the mip chain can grow into.
            image = Rl.ImageCopy(source);
        }

        // Mipmaps made on the CPU: a software GL driver spends far longer making them on its first texture.
        Rl.ImageMipmaps(&image);
        var gpu = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        Rl.SetTextureFilter(gpu, TextureFilter.Trilinear);
        Rl.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _uploaded.Values)
            Rl.UnloadTexture(gpu);
        _uploaded.Clear();
    }
}
