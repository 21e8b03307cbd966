using Ringlet.Engine;

namespace Helpers;

/// <summary>Heights derived from the screen's safe area and density, in screen pixels (y from the bottom).</summary>
public static class SafeAreaUtil
{
    private static Platform Platform => (World.Current ?? throw new InvalidOperationException("No engine world is running.")).Platform;

    public static Rect SafeArea => Platform.SafeArea;

    public static float TopAreaHeight => Platform.ScreenHeight - (SafeArea.Y + SafeArea.Height);

    public static float BottomAreaHeight => SafeArea.Y;

    /// <summary>A 50-point banner in pixels; densities outside 25–1000 dpi (or unknown) give 50.</summary>
    public static float BannerHeight
    {
        get
        {
            var dpi = Platform.Dpi;
            return IsSaneDpi(dpi) ? dpi * 50f / 160f : 50f;
        }
    }

    public static float BottomAreaHeightIncBanner => BottomAreaHeight + BannerHeight;

    public static Rect SafeAreaIncludingBanner
    {
        get
        {
            var r = SafeArea;
            var banner = BannerHeight;
            return new Rect(r.X, r.Y + banner, r.Width, r.Height - banner);
        }
    }

    public static float Dpi => IsSaneDpi(Platform.Dpi) ? Platform.Dpi : 160f;

    private static bool IsSaneDpi(float dpi) => !float.IsNaN(dpi) && dpi <= 1000 && dpi >= 25;
}
