/*
 * Runs GameConfigManager's download path against loopback HTTP servers that answer well, badly or
 * not at all. A test creates a TempWorld, starts a server, gets a manager from Manager and calls
 * OnInitialize; where an answer is still due, ConfigTestKit.Settle or the host's own frame steps
 * let it arrive. The checks then compare the configuration in use, the text left in
 * GamePreferences and the log lines. The failure cases rest on one rule: a failed download leaves
 * the stored copy both in use and unchanged. Most servers answer the configuration request and the
 * remote-values request alike, so a test has to allow for both.
 */
using System.Text;
using Helpers.Config;
using Helpers.User;
using Ringlet.Engine;
using Ringlet.Game.Tests.DataStore;
using Ringlet.Tools;
using EnvironmentType = Helpers.Config.EnvironmentType;

namespace Ringlet.Game.Tests.ConfigStore;

/// <summary>The configuration download against real HTTP servers on 127.0.0.1.</summary>
public class ConfigDownloadTests
{
    /// <summary>
    /// The reason for a failure follows this prefix in the same message, so a test can match the
    /// prefix alone or append the exact reason to it.
    /// </summary>
    private const string FailedLine = "[Helpers.Config.GameConfigManager] => Config failed! => ";

    /// <summary>
    /// The manager gets no world as an argument, so callers create the TempWorld first and pass it
    /// here for its version and preferences to be set before OnInitialize reads them. Pass null for
    /// stored to leave the "config" key absent, which pushes a fallback on to the shipped copy.
    /// </summary>
    private static GameConfigManager Manager(TempWorld world, string url, string? stored = ConfigTestKit.StoredConfig)
    {
        world.World.Platform.ApplicationVersion = "1.4";
        if (stored is not null)
            GamePreferences.For(world.World).SetString("config", stored);
        return new GameConfigManager { UrlPrefix = url };
    }

    /// <summary>
    /// Puts the served files below the world's own data directory, so each test has a separate
    /// store.
    /// </summary>
    private static string StoreDirectory(TempWorld world, params (string Name, string Text)[] files)
    {
        var dir = Path.Combine(world.Directory, "store");
        Directory.CreateDirectory(dir);
        foreach (var (name, text) in files)
            File.WriteAllText(Path.Combine(dir, name), text);
        return dir;
    }

    /// <summary>
    /// Each environment asks for its own file name. The test follows one download through three
    /// forms: the body as served, the configuration in memory and the text written to preferences.
    /// </summary>
    [Theory]
    [InlineData(EnvironmentType.Production, "config.json")]
    [InlineData(EnvironmentType.Development, "config_development.json")]
    public void A_download_is_used_and_stored_in_its_own_form_with_the_remote_values(EnvironmentType environment, string fileName)
    {
        using var world = new TempWorld(online: true);
        // The file of the other environment is served too, with version "wrong:1", so asking for
        // the wrong name shows up as a wrong version and not as a 404.
        var other = fileName == "config.json" ? "config_development.json" : "config.json";
        // The body carries a key that the configuration does not know, which lets the test tell a
        // rewritten copy from the raw body.
        var body = """
            { "unknown_key": [1, 2],
              "version": "store:17",
              "mechanics": [ { "type": "MergeMechanic", "unlock_level": 1 }, { "type": "Fake", "unlock_level": 500 } ],
              "latest_version": { "android_version": "1.5", "android_status": 1, "ios_version": "1.0", "ios_status": 0 } }
            """;
        // The list holds 3, 1, 2 and then 4 to 63, so 63 records with only the first three out of
        // order. That is enough records for the list to be accepted, and the disorder shows where
        // sorting takes place.
        var remote = """{"inter_timer": 45, "success_claim_indicator_duration": "0.75", "level_contents_new": """
                     + ConfigTestKit.Levels([3, 1, 2, .. Enumerable.Range(4, 60)]) + """, "economy_config": {"reset_price": 250}}""";
        using var store = new ConfigStoreServer(StoreDirectory(world, (fileName, body), (other, "{\"version\":\"wrong:1\"}"), ("remote.json", remote)));
        store.Start();
        var manager = Manager(world, store.Url);

        manager.OnInitialize(environment);
        // With a network and a store address, OnInitialize only starts the request; the manager is
        // not ready until the answer has been handled.
        Assert.False(manager.IsInitialized);
        // The address has a double slash because the manager joins prefix and name with "//" here,
        // so a store must accept an empty path segment.
        Assert.Equal(store.Url + "//" + fileName, manager.ConfigRequest!.Url);
        ConfigTestKit.Settle(world, manager);

        var config = manager.GetConfig()!;
        Assert.Equal("store:17", config.ConfigVersion);
        // The "17" after the colon of "store:17" is put before the application version "1.4",
        // which gives "17.1.4".
        Assert.Equal("17.1.4", manager.GameVersion);
        Assert.Equal(1, world.LogCount("[Helpers.Config.GameConfigManager] => Config loaded from server!"));
        Assert.Equal(0, world.LogCount("Config failed!"));

        var prefs = GamePreferences.For(world.World);
        // The stored text equals the configuration written out again, so the unknown key is
        // dropped. The remote timer of 45 is in the object but must not get into this text, or a
        // remote value would live on as part of the stored configuration.
        Assert.Equal(ConfigJson.WriteConfig(config), prefs.GetString("config"));
        Assert.DoesNotContain("unknown_key", prefs.GetString("config"));
        Assert.DoesNotContain("45", prefs.GetString("config"));

        // The duration was sent as the string "0.75" and still arrives as a number.
        Assert.Equal((45, 0.75f), (config.InterTimer, config.SuccessClaimIndicatorDuration));
        Assert.Equal(Enumerable.Range(1, 63), config.LevelContentDatas!.Select(l => l.Level));
        Assert.Equal(250, config.EconomyConfig!.ResetPrice);
        // The preference keeps the list in the order it was sent, starting with level 3, while the
        // list in memory was sorted to 1 to 63.
        Assert.StartsWith("[{\"level\":3", prefs.GetString("level_contents_new"));

        // The remote values are cached: an offline start later in the same data directory still reads them.
        using var later = new TempWorld(online: false, directory: world.Directory);
        // This manager has no store address and its world is offline. The first world is still
        // open at this point, so the values must be readable from the directory without waiting
        // for its disposal.
        var next = new GameConfigManager();
        next.OnInitialize(environment);
        Assert.Equal(45, next.GetConfig()!.InterTimer);
        Assert.Equal("store:17", next.GetConfig()!.ConfigVersion);
    }

    /// <summary>
    /// The last value says whether one error line is expected. Bad statuses, oversized bodies and
    /// refused redirects are logged by the manager as failed requests; a body that arrives with
    /// status 200 but holds no usable configuration gives no such line. The servers are passed as
    /// functions so that each one starts inside its own test run.
    /// </summary>
    public static TheoryData<string, Func<RawHttpServer>, bool> Failures => new()
    {
        { "server error", () => RawHttpServer.Answering(500, "Internal Server Error", """{"version":"error:1"}"""), true },
        { "not found", () => RawHttpServer.Answering(404, "Not Found", ""), true },
        { "unparsable body", () => RawHttpServer.Answering(200, "OK", "{\"version\": \"x:1\", "), false },
        { "JSON null", () => RawHttpServer.Answering(200, "OK", "null"), false },
        { "empty body", () => RawHttpServer.Answering(200, "OK", ""), false },
        { "wrong kind", () => RawHttpServer.Answering(200, "OK", "[{\"version\":\"x:1\"}]"), false },
        { "body over the cap, announced", () => Oversized(withLength: true), true },
        { "body over the cap, streamed", () => Oversized(withLength: false), true },
        // Redirects leave the store's own origin only as failures; a bad address in one is one too.
        { "redirect to a file", () => Redirecting("file:///etc/passwd"), true },
        { "redirect to another host", () => Redirecting("http://config.example.invalid/config.json"), true },
        { "redirect to another port", () => Redirecting("http://127.0.0.1:1/config.json"), true },
        { "redirect to https", () => Redirecting("https://127.0.0.1/config.json"), true },
        { "redirect to an unreadable address", () => Redirecting("http://[::1"), true },
        { "redirects without end", () => Redirecting("/again.json"), true },
    };

    /// <summary>
    /// The same 302 answers whatever path is asked for, so a relative location such as
    /// "/again.json" leads back to another redirect without end. The zero length and the closed
    /// connection tell the client that no body follows.
    /// </summary>
    private static RawHttpServer Redirecting(string location) =>
        new(_ => Encoding.ASCII.GetBytes("HTTP/1.1 302 Found\r\nLocation: " + location + "\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));

    /// <summary>
    /// The target is a working store with a valid configuration, so following the redirect would
    /// succeed and be visible as version "elsewhere:9".
    /// </summary>
    [Fact]
    public void A_redirect_to_another_store_is_not_followed_and_its_content_never_stored()
    {
        using var world = new TempWorld(online: true);
        using var other = RawHttpServer.Answering(200, "OK", """{"version":"elsewhere:9"}""");
        using var store = Redirecting(other.Url + "/config.json");
        var manager = Manager(world, store.Url);

        manager.OnInitialize(EnvironmentType.Production);
        ConfigTestKit.Settle(world, manager);

        Assert.Equal("stored:3", manager.GetConfig()!.ConfigVersion);
        Assert.Equal(ConfigTestKit.StoredConfig, GamePreferences.For(world.World).GetString("config"));
        // Zero requests shows that the refusal comes before any connection to the other server,
        // not after reading its answer.
        Assert.Equal(0, other.Requests);
        // The message names the refused origin only, without the "/config.json" path.
        Assert.Equal(1, world.LogCount(FailedLine + "Redirect to another origin refused: " + other.Url));
    }

    /// <summary>
    /// The counterpart of the refusal above: a redirect that stays on the same origin has to work.
    /// </summary>
    [Fact]
    public void A_redirect_within_the_store_is_followed()
    {
        using var world = new TempWorld(online: true);
        // The location has no host, so it must be resolved against the server's own address. Any
        // path that does not end in "/moved.json" gets the redirect, which covers the first
        // request whatever file name it uses.
        using var server = new RawHttpServer(path => path.EndsWith("/moved.json", StringComparison.Ordinal)
            ? RawHttpServer.Response(200, "OK", Encoding.UTF8.GetBytes("""{"version":"moved:5"}"""), withLength: true)
            : Encoding.ASCII.GetBytes("HTTP/1.1 301 Moved Permanently\r\nLocation: /store/moved.json\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
        var manager = Manager(world, server.Url);

        manager.OnInitialize(EnvironmentType.Production);
        ConfigTestKit.Settle(world, manager);

        Assert.Equal("moved:5", manager.GetConfig()!.ConfigVersion);
    }

    /// <summary>
    /// The flag chooses between a body whose length is announced and one that is only streamed, so
    /// the cap has to hold both for a declared size and while reading. The response is built once
    /// and shared by all requests to the server.
    /// </summary>
    private static RawHttpServer Oversized(bool withLength)
    {
        // A valid configuration padded with spaces to one byte past the cap.
        var json = "{\"version\":\"big:1\"}";
        // The JSON text is 19 ASCII characters, so characters and bytes count the same and the
        // padding is the cap plus 1 minus 19 spaces. Trailing spaces keep the JSON valid, which
        // leaves the size as the only ground for refusal.
        var body = Encoding.UTF8.GetBytes(json + new string(' ', HttpTextRequest.MaximumBodyBytes + 1 - json.Length));
        var response = RawHttpServer.Response(200, "OK", body, withLength);
        return new RawHttpServer(_ => response);
    }

    /// <summary>
    /// Runs each row of Failures through the same steps. Version "stored:3" comes from the copy
    /// that Manager placed in preferences, and that text must still be identical afterwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_download_falls_back_to_the_stored_copy_and_leaves_it_as_it_was(string what, Func<RawHttpServer> serve, bool logged)
    {
        using var world = new TempWorld(online: true);
        using var server = serve();
        var manager = Manager(world, server.Url);

        manager.OnInitialize(EnvironmentType.Production);
        ConfigTestKit.Settle(world, manager);

        Assert.Equal("stored:3", manager.GetConfig()!.ConfigVersion);
        Assert.Equal(ConfigTestKit.StoredConfig, GamePreferences.For(world.World).GetString("config"));
        Assert.Equal(0, world.LogCount("Config loaded from server!"));
        var failures = world.Host.LogTail.Lines.Where(l => l.Message.StartsWith(FailedLine, StringComparison.Ordinal)).ToList();
        // Exactly one line or none is expected, so a failure reported twice breaks the test as
        // well. The case name is the message shown when the count is wrong.
        Assert.True(failures.Count == (logged ? 1 : 0), what);
        // This passes on an empty list, so it only has an effect in the rows that expect a line.
        Assert.All(failures, l => Assert.Equal(LogLevel.Error, l.Level));
    }

    /// <summary>
    /// The timeout is measured in stepped frame time, not real time. Real seconds spent waiting for
    /// the server to see the requests therefore do not use up any of the five.
    /// </summary>
    [Fact]
    public void A_store_that_never_answers_times_out_at_five_seconds_of_the_frame_loop()
    {
        using var world = new TempWorld(online: true);
        using var server = RawHttpServer.Silent();
        var manager = Manager(world, server.Url, stored: null);
        var loaded = 0;
        manager.OnConfigLoaded += () => loaded++;

        manager.OnInitialize(EnvironmentType.Production);
        // Both requests (configuration and remote values) reach the server, which then keeps silent.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref server.Requests) == 2, TimeSpan.FromSeconds(30)));
        // At 4.9 stepped seconds the request must still be open; the further 0.1 below reaches 5.0
        // and ends it.
        world.Host.StepSeconds(4.9);
        Assert.False(manager.IsInitialized);
        Assert.Equal(0, world.LogCount("Config failed!"));

        world.Host.StepSeconds(0.1);
        Assert.True(manager.IsInitialized);
        // The loaded event also fires when the configuration comes from a fallback, and only once.
        Assert.Equal(1, loaded);
        Assert.Equal(1, world.LogCount(FailedLine + "Request timed out after 5 seconds"));
        Assert.Equal("config:1", manager.GetConfig()!.ConfigVersion); // the shipped copy
        // Falling back to the shipped copy must not write it to preferences, where it would later
        // count as a stored one.
        Assert.False(GamePreferences.For(world.World).HasKey("config"));
        // The remote values never came, so the timer keeps its shipped value of 30.
        Assert.Equal(30, manager.GetConfig()!.InterTimer);
    }

    /// <summary>
    /// Covers two reasons not to send a request, an empty prefix and then no network. There is no
    /// Settle call because the fallback has to be complete when OnInitialize returns.
    /// </summary>
    [Fact]
    public void Without_a_store_address_or_a_network_the_fallback_is_used_at_once_and_quietly()
    {
        using var world = new TempWorld(online: true);
        using var server = RawHttpServer.Answering(200, "OK", """{"version":"server:1"}""");
        var manager = Manager(world, "");

        manager.OnInitialize(EnvironmentType.Production);
        Assert.True(manager.IsInitialized);
        Assert.Equal("stored:3", manager.GetConfig()!.ConfigVersion);
        Assert.Null(manager.ConfigRequest);

        world.Host.NetworkReachable = false;
        // A working address is set now, so the missing network is the only thing that can hold the
        // request back.
        manager.UrlPrefix = server.Url;
        manager.OnInitialize(EnvironmentType.Development);
        Assert.True(manager.IsInitialized);
        Assert.Null(manager.ConfigRequest);
        Assert.Equal(0, server.Requests);
        Assert.Equal(0, world.LogCount("Config failed!"));
    }

    [Fact]
    public void An_unreachable_store_is_a_logged_network_failure()
    {
        using var world = new TempWorld(online: true);
        // A port that was free a moment ago: nothing listens there now.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port. It has to be read before Stop, while the
        // listener still has its endpoint.
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var manager = Manager(world, "http://127.0.0.1:" + port);

        manager.OnInitialize(EnvironmentType.Production);
        ConfigTestKit.Settle(world, manager);

        Assert.Equal("stored:3", manager.GetConfig()!.ConfigVersion);
        // The two requests fail separately, and each service logs its own failure once under its
        // own name.
        Assert.Equal(1, world.LogCount(FailedLine));
        Assert.Equal(1, world.LogCount("[Helpers.Config.RemoteConfigService] => Remote values failed! => "));
    }
}
