using Ringlet.Engine;

namespace Helpers;

public static partial class OrvoUtils
{
    private const string DeviceIdFileName = "device-id";

    /// <summary>
    /// A stable identifier of this installation: a random id made at the first run and kept in the data
    /// directory. Nothing is read from the hardware.
    /// </summary>
    public static string GetDeviceId()
    {
        var world = World.Current ?? throw new InvalidOperationException("No engine world is running.");
        var path = Path.Combine(world.Platform.PersistentDataPath, DeviceIdFileName);
        try
        {
            if (DataFile.TryReadAllText(path, DataFile.SmallFileLimit, out var text, out var problem))
            {
                var stored = text.Trim();
                if (Guid.TryParseExact(stored, "N", out _))
                    return stored;
            }
            else if (problem.Length > 0)
            {
                // A FIFO, a device or a directory in its place is kept for a look, and a new id takes its place.
                DataFile.SetAside(path);
            }
            var id = Guid.NewGuid().ToString("N");
            AtomicFile.WriteAllText(path, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a writable data directory the id lives for this run only.
            return Guid.NewGuid().ToString("N");
        }
    }

    /// <summary>The platform the build is made for: the desktop build is neither Android nor Apple.</summary>
    public static PlatformType GetPlatformType()
    {
        var platform = World.Current?.Platform.RuntimePlatform ?? RuntimePlatform.LinuxPlayer;
        return platform switch
        {
            RuntimePlatform.Android => PlatformType.Andorid,
            RuntimePlatform.IPhonePlayer => PlatformType.Apple,
            RuntimePlatform.Editor => PlatformType.Editor,
            _ => PlatformType.Unknown,
        };
    }

    /// <summary>True for a large Android or iOS screen (6.5 inches or more).</summary>
    public static bool IsTablet()
    {
        var p = (World.Current ?? throw new InvalidOperationException("No engine world is running.")).Platform;
        return IsTablet(p.ScreenWidth, p.ScreenHeight, p.Dpi, p.RuntimePlatform);
    }

    public static bool IsTablet(int width, int height, float dpi, RuntimePlatform platform)
    {
        if (Math.Max(width, height) < 800)
            return false;
        if (platform is not (RuntimePlatform.Android or RuntimePlatform.IPhonePlayer))
            return false;
        if (dpi <= 0 || float.IsNaN(dpi))
            return false;
        var diagonal = Math.Sqrt(Math.Pow(width / dpi, 2) + Math.Pow(height / dpi, 2));
        return diagonal >= 6.5;
    }

    /// <summary>Height of the unsafe strip at the top, in a layout <paramref name="referenceHeight"/> units tall.</summary>
    public static float GetNotchHeight(float referenceHeight)
    {
        var p = (World.Current ?? throw new InvalidOperationException("No engine world is running.")).Platform;
        var safe = p.SafeArea;
        return (p.ScreenHeight - (safe.Y + safe.Height)) * (referenceHeight / p.ScreenHeight);
    }

    /// <summary>Runs <paramref name="action"/> only inside an engine editor; the desktop player never does.</summary>
    public static void FireActionIsEditor(Action? action)
    {
        if (World.Current?.Platform.RuntimePlatform == RuntimePlatform.Editor)
            action.SafeInvoke();
    }

    /// <summary>Whether any network is reachable (no internet host is contacted).</summary>
    public static bool HasInternetConnection() =>
        World.Current?.Platform.InternetReachability is { } r && r != NetworkReachability.NotReachable;
}
