/*
 * Checks logging, screen measures, the device id and the singleton base class against a headless
 * engine host. Apart from tablet detection, which takes its inputs as arguments, each test builds
 * a HeadlessHost first, because the static helpers take no host yet their results follow what was
 * set on it. A test then sets platform values or calls the helper, and reads the outcome from the
 * helper or the host's log tail.
 */
using Helpers;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Device;

public class DeviceAndLogTests
{
    private sealed class Probe;

    [Fact]
    public void Log_lines_carry_the_full_class_name()
    {
        // The host must exist before the log calls, since its LogTail is where they are read back.
        // A null sender and message must still give a line, with both places empty.
        var host = new HeadlessHost();
        LogManager.Log(new Probe(), "show Settings");
        LogManager.LogWarning(null, null);
        Assert.Contains("[Ringlet.Game.Tests.Device.DeviceAndLogTests+Probe] => show Settings", host.LogTail.Messages);
        Assert.Contains("[] => ", host.LogTail.Messages);
        Assert.Equal(LogLevel.Warning, host.LogTail.Lines[^1].Level);
    }

    /// <summary>
    /// Height is 50 units scaled by dpi / 160, so 480 gives 150. Zero and 2000 both give the
    /// unscaled 50, where plain scaling would give 0 and 625.
    /// </summary>
    [Theory]
    [InlineData(480f, 150f)]
    [InlineData(160f, 50f)]
    [InlineData(0f, 50f)]
    [InlineData(2000f, 50f)]
    public void Banner_height_follows_the_density(float dpi, float expected)
    {
        var host = new HeadlessHost();
        host.World.Platform.Dpi = dpi;
        Assert.Equal(expected, SafeAreaUtil.BannerHeight, 3);
    }

    /// <summary>
    /// The first row is about 9.7 inches diagonally (2560 pixels / 264) and the second about 6.4.
    /// The third is about 10 inches yet refused, so size alone does not decide, and the last shows
    /// that the platform counts.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, 264f, RuntimePlatform.Android, true)]
    [InlineData(1080, 2340, 400f, RuntimePlatform.Android, false)]
    [InlineData(720, 700, 100f, RuntimePlatform.Android, false)]
    [InlineData(1536, 2048, 264f, RuntimePlatform.LinuxPlayer, false)]
    public void Tablet_detection(int w, int h, float dpi, RuntimePlatform platform, bool expected) =>
        Assert.Equal(expected, OrvoUtils.IsTablet(w, h, dpi, platform));

    [Fact]
    public void Notch_height_and_safe_area_heights()
    {
        var host = new HeadlessHost(1080, 1920);
        // The top gap is 1920 - 60 - 1780 = 80 and the bottom gap is the rect's y, 60. The notch
        // height scales to the height passed in: 80 * 960 / 1920 = 40.
        host.World.Platform.SafeAreaOverride = new Rect(0, 60, 1080, 1780);
        Assert.Equal(80f, SafeAreaUtil.TopAreaHeight);
        Assert.Equal(60f, SafeAreaUtil.BottomAreaHeight);
        Assert.Equal(80f, OrvoUtils.GetNotchHeight(1920));
        Assert.Equal(40f, OrvoUtils.GetNotchHeight(960));
    }

    [Fact]
    public void The_device_id_is_made_once_and_kept_across_runs()
    {
        var dir = Directory.CreateTempSubdirectory("device").FullName;
        var first = new HeadlessHost(dataDirectory: dir);
        var id = OrvoUtils.GetDeviceId();
        // A second host on the same directory stands for the next run, so the id can only match if
        // it was stored there.
        var second = new HeadlessHost(dataDirectory: dir);
        Assert.Equal(id, OrvoUtils.GetDeviceId());
        Assert.Equal(32, id.Length);
    }

    private sealed class Only : Singleton<Only>;

    [Fact]
    public void A_second_singleton_removes_its_own_object()
    {
        var host = new HeadlessHost();
        var first = Only.Instance;
        var second = new GameObject("again").AddComponent<Only>();
        // The duplicate's removal is checked after a step, while the first instance must stay
        // registered.
        host.Step();
        Assert.True(second.GameObject.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, Only.Instance);
    }
}
