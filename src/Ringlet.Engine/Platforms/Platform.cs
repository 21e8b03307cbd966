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

    /// <summary>Where the game's saves are written: on a worker in the program, at once in tests.</summary>
    public FileWriteQueue FileWrites { get; init; } = new(background: false);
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
    public static NetworkReachability CheckNetworkInterfaces() =>
        OperatingSystem.IsLinux() ? CheckLinuxInterfaces(LinuxInterfaceFolder) : CheckNetworkInformation();

    private const string LinuxInterfaceFolder = "/sys/class/net";
    private const string LinuxLoopbackType = "772"; // ARPHRD_LOOPBACK

    /// <summary>
    /// Linux lists its interfaces in <paramref name="folder"/>, one folder each with its "operstate" and link "type":
    /// the files the runtime's network information reads too, without its address and socket machinery (a megabyte
    /// resident all session for one yes or no, bench memory). A file that is missing or odd counts as no network.
    /// </summary>
    internal static NetworkReachability CheckLinuxInterfaces(string folder)
    {
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(folder))
            {
                if (ReadWord(Path.Combine(entry, "operstate")) == "up" && ReadWord(Path.Combine(entry, "type")) is { Length: > 0 } type &&
                    type != LinuxLoopbackType)
                {
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return NetworkReachability.NotReachable;
    }

    /// <summary>The first line of a small system file, or "" when it cannot be read.</summary>
    private static string ReadWord(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
            Span<byte> bytes = stackalloc byte[32];
            var read = file.Read(bytes);
            var text = System.Text.Encoding.ASCII.GetString(bytes[..read]);
            var end = text.IndexOf('\n');
            return end >= 0 ? text[..end] : text.Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    private static NetworkReachability CheckNetworkInformation()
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
