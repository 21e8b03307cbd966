/*
 * Exercises ConfigStoreServer, the small file server for configuration files, over raw sockets and
 * through its Run command. The constructor builds a store directory with a secret file next to it
 * and starts a server on a free port, and Dispose takes both down, so each test has its own. Send
 * writes one request line exactly as given and returns status and body. The tests then check which
 * paths are served, which are refused and with what status, and which exit codes and messages the
 * command gives.
 */
using System.Net.Sockets;
using System.Text;
using Helpers.Config;
using Ringlet.Tools;

namespace Ringlet.Game.Tests.ConfigStore;

public sealed class ConfigStoreServerTests : IDisposable
{
    /// <summary>
    /// The root is the parent of the served directory, so files placed directly in it lie outside
    /// the store but can be reached by "..".
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ringlet-h8-store-" + Guid.NewGuid().ToString("N"));
    private readonly string _store;
    private readonly ConfigStoreServer _server;
    private readonly StringWriter _output = new();

    /// <summary>
    /// Port 0 lets the system choose, and Send then asks the server for the port it got. The word
    /// "secret" appears in the outside file so that a leak can be recognized in a response body.
    /// </summary>
    public ConfigStoreServerTests()
    {
        _store = Path.Combine(_root, "store");
        Directory.CreateDirectory(Path.Combine(_store, "ringlet"));
        File.WriteAllText(Path.Combine(_store, "config.json"), "{\"version\":\"served:1\"}");
        File.WriteAllText(Path.Combine(_store, "ringlet", "remote.json"), "{}");
        File.WriteAllText(Path.Combine(_root, "secret.txt"), "secret");
        _server = new ConfigStoreServer(_store, 0, _output);
        _server.Start();
    }

    /// <summary>
    /// The server stops first, so that it no longer uses the directory when it is deleted.
    /// </summary>
    public void Dispose()
    {
        _server.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    // Raw requests: an HTTP client would tidy "..", "//" and escapes away before they reach the server.
    private (int Status, string Body) Send(string requestLine)
    {
        using var client = new TcpClient("127.0.0.1", _server.Port);
        var stream = client.GetStream();
        stream.Write(Encoding.ASCII.GetBytes(requestLine + "\r\nHost: 127.0.0.1\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        // This returns only when the server closes the connection, so each call depends on the
        // server ending it after one response.
        var response = reader.ReadToEnd();
        var status = int.Parse(response.Split(' ')[1]);
        // The status is the second word of the status line. The body starts 4 characters after the
        // start of the blank line's "\r\n\r\n".
        return (status, response[(response.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..]);
    }

    /// <summary>
    /// Empty segments and a query are tolerated, and escapes are decoded before the path is
    /// checked: "%63" is "c", while "%2e", "%2f" and "%5c" stand for dot, slash and backslash and
    /// are refused like the plain characters. A "." segment gives 403 even though its target lies
    /// inside the store. Directories and absent files give 404, other methods 405, and a line
    /// without a protocol version 400.
    /// </summary>
    [Theory]
    [InlineData("GET /config.json HTTP/1.1", 200)]
    [InlineData("GET //config.json HTTP/1.1", 200)]
    [InlineData("GET /config.json?cache=1 HTTP/1.1", 200)]
    [InlineData("GET /ringlet//remote.json HTTP/1.1", 200)]
    [InlineData("GET /%63onfig.json HTTP/1.1", 200)]
    [InlineData("GET /config_development.json HTTP/1.1", 404)]
    [InlineData("GET / HTTP/1.1", 404)]
    [InlineData("GET /ringlet HTTP/1.1", 404)]
    [InlineData("GET /../secret.txt HTTP/1.1", 403)]
    [InlineData("GET /ringlet/../../secret.txt HTTP/1.1", 403)]
    [InlineData("GET /%2e%2e/secret.txt HTTP/1.1", 403)]
    [InlineData("GET /..%2fsecret.txt HTTP/1.1", 403)]
    [InlineData("GET /..%5csecret.txt HTTP/1.1", 403)]
    [InlineData("GET /ringlet/./remote.json HTTP/1.1", 403)]
    [InlineData("GET /%00config.json HTTP/1.1", 403)]
    [InlineData("GET C:/secret.txt HTTP/1.1", 403)]
    [InlineData("POST /config.json HTTP/1.1", 405)]
    [InlineData("GET /config.json", 400)]
    [InlineData("nonsense", 400)]
    public void Only_files_inside_the_directory_are_served(string requestLine, int expected)
    {
        var (status, body) = Send(requestLine);
        Assert.Equal(expected, status);
        Assert.DoesNotContain("secret", body);
        // The remote.json row also gives 200 but holds "{}", so the content is compared only for
        // the rows that ask for config.json.
        if (expected == 200 && requestLine.Contains("config"))
            Assert.Equal("{\"version\":\"served:1\"}", body);
    }

    /// <summary>
    /// Both kinds of link are tried: one that is itself the requested file, and one that is a
    /// directory on the way to it.
    /// </summary>
    [Fact]
    public void Links_are_not_followed_and_edits_are_served_at_once()
    {
        File.CreateSymbolicLink(Path.Combine(_store, "link.json"), Path.Combine(_root, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(_store, "up"), _root);
        Assert.Equal(403, Send("GET /link.json HTTP/1.1").Status);
        Assert.Equal(403, Send("GET /up/secret.txt HTTP/1.1").Status);

        // The same server instance must return the new text, so file contents may not be cached
        // between requests.
        File.WriteAllText(Path.Combine(_store, "config.json"), "{\"version\":\"edited:2\"}");
        Assert.Equal((200, "{\"version\":\"edited:2\"}"), Send("GET /config.json HTTP/1.1"));
        Assert.Contains("GET /config.json 200", _output.ToString());
    }

    /// <summary>
    /// Exit code 2 stands for bad arguments, here a missing directory and a port out of range, and
    /// 1 for a port that cannot be opened. Each failure writes one line to the error writer and
    /// nothing to the output.
    /// </summary>
    [Fact]
    public void The_command_reports_bad_arguments_and_a_taken_port_in_one_line_on_standard_error()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(2, ConfigStoreServer.Run(Path.Combine(_root, "missing"), 0, CancellationToken.None, output, error));
        Assert.Equal(2, ConfigStoreServer.Run(_store, 70000, CancellationToken.None, output, error));
        // The fixture's own server holds this port, which makes it reliably taken.
        Assert.Equal(1, ConfigStoreServer.Run(_store, _server.Port, CancellationToken.None, output, error));
        var lines = error.ToString().TrimEnd().Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.All(lines, l => Assert.StartsWith("config serve: ", l));
        Assert.Equal("config serve: the port must be 0 to 65535, not 70000", lines[1].TrimEnd());
        Assert.Equal("", output.ToString());

        using var stop = new CancellationTokenSource();
        // The token is cancelled before the call, so Run starts, prints its address and returns 0
        // without blocking the test.
        stop.Cancel();
        Assert.Equal(0, ConfigStoreServer.Run(_store, 0, stop.Token, output, error));
        Assert.Contains("Serving " + _store + " on http://127.0.0.1:", output.ToString());
    }

    /// <summary>
    /// Names that start with a dot are refused with 403, whether it is the file or a directory in
    /// the path.
    /// </summary>
    [Fact]
    public void Dot_files_and_anything_but_regular_files_are_not_served()
    {
        File.WriteAllText(Path.Combine(_store, ".env"), "secret=1");
        Directory.CreateDirectory(Path.Combine(_store, ".git"));
        File.WriteAllText(Path.Combine(_store, ".git", "config"), "secret");
        Assert.Equal(403, Send("GET /.env HTTP/1.1").Status);
        Assert.Equal(403, Send("GET /.git/config HTTP/1.1").Status);
        // Opening a named pipe for reading blocks until something writes to it, so the server has
        // to recognize it before opening it and answer 404. The pipe is made with the mkfifo
        // command, hence the Linux condition.
        if (OperatingSystem.IsLinux())
        {
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(_store, "fifo.json")))
                mkfifo.WaitForExit();
            Assert.Equal(404, Send("GET /fifo.json HTTP/1.1").Status);
        }
    }
}
