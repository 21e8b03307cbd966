/*
 * Tests how network reachability is derived, once from a made-up folder of interfaces and once
 * from the machine's real ones. The theory writes a small directory tree per case and passes its
 * path to Platform.CheckLinuxInterfaces, so no real network is involved there.
 */
using System.Net.NetworkInformation;

namespace Ringlet.Engine.Tests.Core;

public class NetworkCheckTests
{
    /// <summary>Interfaces as Linux lists them: name, its "operstate" and its link "type" (null: the file is missing).</summary>
    [Theory]
    [InlineData(true, "eth0:up:1")]
    [InlineData(true, "lo:unknown:772", "wlan0:up:1")]
    [InlineData(false, "lo:up:772")]
    [InlineData(false, "eth0:down:1", "lo:up:772")]
    [InlineData(false, "eth0:dormant:1", "tun0:unknown:65534")]
    [InlineData(false, "eth0:up:")]
    [InlineData(false, "eth0::1")]
    [InlineData(false)]
    public void A_link_that_is_up_and_not_the_loopback_is_a_network(bool reachable, params string[] interfaces)
    {
        var folder = Directory.CreateTempSubdirectory("net").FullName;
        foreach (var entry in interfaces)
        {
            // Three parts are needed even when one is empty: "eth0:up:" leaves out the type file
            // and "eth0::1" the operstate file. Either gap must count as no network.
            var parts = entry.Split(':');
            var dir = Directory.CreateDirectory(Path.Combine(folder, parts[0])).FullName;
            if (parts[1].Length > 0)
                File.WriteAllText(Path.Combine(dir, "operstate"), parts[1] + "\n");
            if (parts[2].Length > 0)
                File.WriteAllText(Path.Combine(dir, "type"), parts[2] + "\n");
        }
        // A plain file among the interface folders must be passed over, even though it reads "up".
        File.WriteAllText(Path.Combine(folder, "stray-file"), "up\n");

        var expected = reachable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        Assert.Equal(expected, Platform.CheckLinuxInterfaces(folder));
    }

    /// <summary>
    /// The random name makes a path that does not exist, which must give an answer and not an
    /// exception.
    /// </summary>
    [Fact]
    public void No_interface_folder_is_no_network() =>
        Assert.Equal(NetworkReachability.NotReachable, Platform.CheckLinuxInterfaces(Path.Combine(Path.GetTempPath(), $"ringlet-no-net-{Guid.NewGuid():N}")));

    [Fact]
    public void The_answer_is_the_runtime_network_informations()
    {
        // Works out the expected answer from the current machine, so the test holds both online
        // and offline.
        var any = NetworkInterface.GetAllNetworkInterfaces()
            .Any(ni => ni.OperationalStatus == OperationalStatus.Up && ni.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        Assert.Equal(any ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable, Platform.CheckNetworkInterfaces());
    }
}
