using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ringlet.Engine.Raylib;

/// <summary>
/// A copy of what the 3D pass drew, kept in a texture of its own and shown again in place of the pass
/// (<see cref="Camera.ReusesStill"/>). <see cref="Keep"/> resolves the window's multisampled picture into the texture
/// once; <see cref="Show"/> covers the window with it, one unblended per-pixel quad, which a software renderer fills
/// faster than it draws the 3D pass. Needs an open window; dispose it before the window closes.
/// </summary>
internal sealed unsafe class FrameStill : IDisposable
{
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const uint GlFramebuffer = 0x8D40;
    private const uint GlColorBufferBit = 0x4000;
    private const uint GlNearest = 0x2600;

    private static readonly nint s_bindSlot = GlExports.Find("glad_glBindFramebuffer");
    private static readonly nint s_blitSlot = GlExports.Find("glad_glBlitFramebuffer");

    private uint _framebuffer;
    private Texture2D _texture;
    private bool _current;

    /// <summary>Whether a current picture of exactly this render size is kept.</summary>
    public bool Holds(int width, int height) => _current && _texture.Width == width && _texture.Height == height;

    /// <summary>The kept picture no longer shows the world; its texture stays for the next <see cref="Keep"/>.</summary>
    public void Invalidate() => _current = false;

    /// <summary>
    /// Copies the window's picture as drawn so far this frame (<paramref name="width"/> × <paramref name="height"/>
    /// render pixels). False, keeping nothing, where the GL calls are missing or the driver refuses the target: the
    /// caller then simply draws every frame.
    /// </summary>
    public bool Keep(int width, int height)
    {
        var bind = (delegate* unmanaged<uint, uint, void>)GlExports.Function(s_bindSlot);
        var blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GlExports.Function(s_blitSlot);
        if (bind == null || blit == null || width <= 0 || height <= 0)
            return false;
        if ((_texture.Id == 0 || _texture.Width != width || _texture.Height != height) && !Create(width, height))
            return false;

        // Queued quads (the particles) belong to the picture.
        Rlgl.DrawRenderBatchActive();
        bind(GlReadFramebuffer, 0);
        bind(GlDrawFramebuffer, _framebuffer);
        blit(0, 0, width, height, 0, 0, width, height, GlColorBufferBit, GlNearest);
        bind(GlFramebuffer, 0);
        _current = true;
        return true;
    }

    /// <summary>Covers the window (<paramref name="screenWidth"/> × <paramref name="screenHeight"/> in raylib's 2D units) with the kept picture.</summary>
    public void Show(float screenWidth, float screenHeight)
    {
        if (!_current)
            return;
        Rlgl.DrawRenderBatchActive();
        SampleCoverage.PerPixel();
        // Blended draws leave alpha below 1 in the picture: unblended, the quad replaces the whole last frame.
        Rlgl.DisableColorBlend();
        // A framebuffer's rows run bottom up: a negative source height turns them the right way round.
        Rl.DrawTexturePro(_texture, new Rectangle(0, 0, _texture.Width, -_texture.Height),
            new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        SampleCoverage.PerSample();
    }

    /// <summary>Frees the texture; the next <see cref="Keep"/> makes a new one.</summary>
    private void Release()
    {
        if (_framebuffer != 0)
            Rlgl.UnloadFramebuffer(_framebuffer);
        if (_texture.Id != 0)
            Rlgl.UnloadTexture(_texture.Id);
        _framebuffer = 0;
        _texture = default;
        _current = false;
    }

    public void Dispose() => Release();

    private bool Create(int width, int height)
    {
        Release();
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (texture == 0)
            return false;
        _texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _framebuffer = Rlgl.LoadFramebuffer();
        if (_framebuffer == 0)
        {
            Release();
            return false;
        }
        Rlgl.FramebufferAttach(_framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_framebuffer))
        {
            Release();
            return false;
        }
        return true;
    }
}
