using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Ringlet.Engine.Platforms;

/// <summary>
/// What the game may ask of the device: screen, density and safe area, the data directory, the version,
/// opening a URL and network reachability. Hosts set the values; tests replace the openers and checks.
/// </summary>
public sealed class Platform
{
    public Platform(string persistentDataPath)
    {
        PersistentDataPath = persistentDataPath;
        RuntimePlatform = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
            : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
            : RuntimePlatform.LinuxPlayer;
    }

    public RuntimePlatform RuntimePlatform { get; set; }

    /// <summary>Screen (window framebuffer) size in pixels.</summary>
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;

    /// <summary>Dots per inch reported by the screen; 0 when unknown.</summary>
    public float Dpi { get; set; } = 160;

    /// <summary>
    /// Screen pixels per window coordinate (what the mouse and the window system count in): above 1 on a high-density
    /// display, where the framebuffer has more pixels than the window has coordinates.
    /// </summary>
    public System.Numerics.Vector2 PixelsPerWindowUnit { get; set; } = System.Numerics.Vector2.One;

    /// <summary>The pointer shape the game asks for; the window shows it while the pointer is over it.</summary>
    public MouseCursor Cursor { get; set; }

    /// <summary>The notch-free area in pixels, y measured from the bottom; null means the whole screen.</summary>
    public Rect? SafeAreaOverride { get; set; }

    public Rect SafeArea => SafeAreaOverride ?? new Rect(0, 0, ScreenWidth, ScreenHeight);

    public string PersistentDataPath { get; set; }
    public string ApplicationVersion { get; set; } = "1.0";
    public string ApplicationIdentifier { get; set; } = "com.ringlet.game";
    public bool MultiTouchEnabled { get; set; }

    /// <summary>Opens an address in the user's browser; the default never goes through a shell.</summary>
    public Func<string, bool> UrlOpener { get; set; } = OpenWithSystemHandler;

    /// <summary>Answers whether any network is reachable.</summary>
    public Func<NetworkReachability> ReachabilityCheck { get; set; } = CheckNetworkInterfaces;

    /// <summary>Places text on the system clipboard; hosts with a window provide it.</summary>
    public Action<string>? ClipboardWriter { get; set; }

    /// <summary>Last text placed on the clipboard through this platform (also when no writer exists).</summary>
    public string? LastClipboardText { get; private set; }

    public NetworkReachability InternetReachability => ReachabilityCheck();

    public bool OpenUrl(string url) => UrlOpener(url);

    public void SetClipboardText(string text)
    {
        LastClipboardText = text;
        ClipboardWriter?.Invoke(text);
    }

    /// <summary>Any non-loopback interface that is up counts as a network (no host is contacted).</summary>
    public static NetworkReachability CheckNetworkInterfaces()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus == OperationalStatus.Up &&
                    ni.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                {
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
        }
        catch (NetworkInformationException)
        {
        }
        return NetworkReachability.NotReachable;
    }

    private static bool OpenWithSystemHandler(string url)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            // The address is a single argument of the opener; no shell ever parses it.
            var info = new ProcessStartInfo(opener) { UseShellExecute = false };
            info.ArgumentList.Add(url);
            using var _ = Process.Start(info);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
