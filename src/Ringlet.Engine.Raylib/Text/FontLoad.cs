namespace Ringlet.Engine.Raylib;

/// <summary>
/// A <see cref="GameFont"/> being rasterised on a worker thread. Start it before the window opens
/// (<see cref="GameFont.BeginLoad"/>), then <see cref="Finish"/> it on the window's thread once the window is open:
/// only the atlas upload is left for that thread. Disposing an unfinished load frees what the worker made.
/// </summary>
public sealed class FontLoad : IDisposable
{
    private readonly Task<FontRaster?> _raster;
    private bool _done;

    internal FontLoad(Task<FontRaster?> raster)
    {
        _raster = raster;
    }

    /// <summary>Waits for the worker and uploads the atlas. Needs the open window; falls back to raylib's font, never fails.</summary>
    public GameFont Finish()
    {
        ObjectDisposedException.ThrowIf(_done, this);
        _done = true;
        return GameFont.FromRaster(Wait());
    }

    public void Dispose()
    {
        if (_done)
        {
            return;
        }

        _done = true;
        Wait()?.Dispose();
    }

    private FontRaster? Wait()
    {
        try
        {
            return _raster.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            // A font that cannot be rasterised is not worth failing the start for: raylib's own font stands in.
            return null;
        }
    }
}
