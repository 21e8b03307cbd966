using Raylib_cs;

namespace Ringlet.Engine.Raylib;

/// <summary>
/// Turns per-sample rasterization off for passes whose edges need no antialiasing: the sky (it covers every pixel)
/// and the UI (its sprites and glyphs carry soft edges in their textures). Covered pixels still fill all their samples;
/// a software renderer just skips working out coverage sample by sample, which is most of such a pass's cost.
/// <para>
/// rlgl has no switch for it, so this reaches the GL entry points raylib loaded itself. Where the native library does
/// not export them the calls do nothing, and the passes are drawn multisampled as before.
/// </para>
/// </summary>
internal static unsafe class SampleCoverage
{
    private const uint GlMultisample = 0x809D;

    private static readonly nint s_enableSlot = GlExports.Find("glad_glEnable");
    private static readonly nint s_disableSlot = GlExports.Find("glad_glDisable");

    /// <summary>Whether raylib's native library exports the GL switches (without them the passes stay multisampled).</summary>
    internal static bool Found => s_enableSlot != 0 && s_disableSlot != 0;

    /// <summary>Draws from here on rasterize once per pixel. Flushes rlgl's batch first, so queued quads keep their mode.</summary>
    public static void PerPixel() => Set(s_disableSlot);

    /// <summary>Back to per-sample rasterization (flushing what was queued per pixel).</summary>
    public static void PerSample() => Set(s_enableSlot);

    private static void Set(nint slot)
    {
        var function = (delegate* unmanaged<uint, void>)GlExports.Function(slot);
        if (function == null)
            return;
        Rlgl.DrawRenderBatchActive();
        function(GlMultisample);
    }
}
