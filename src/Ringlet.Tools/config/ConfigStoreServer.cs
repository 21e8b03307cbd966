using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Ringlet.Engine;

namespace Ringlet.Tools;

/// <summary>
/// A configuration store for development and tests: serves the files of one directory (config.json,
/// config_development.json, remote.json, ...) over plain HTTP on 127.0.0.1. Files are read at each request, so an
/// edited level list or economy is served at once. Only GET and HEAD; any path that would leave the directory, or
/// pass through a link, is refused.
/// </summary>
public sealed class ConfigStoreServer : IDisposable
{
    private const int MaximumHeaderBytes = 16 * 1024;

    /// <summary>The largest file served: what the game takes as a download.</summary>
    private const int MaximumFileBytes = Helpers.Config.HttpTextRequest.MaximumBodyBytes;
    private static readonly TimeSpan RequestReadTimeout = TimeSpan.FromSeconds(10);

    private readonly string _root;
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly TextWriter? _output;
    private Task? _acceptLoop;

    /// <param name="directory">The folder whose files are served.</param>
    /// <param name="port">0 picks a free port (see <see cref="Port"/>).</param>
    /// <param name="output">Receives one line per request; none keeps quiet.</param>
    public ConfigStoreServer(string directory, int port = 0, TextWriter? output = null)
    {
        ArgumentNullException.ThrowIfNull(directory);
        if (port is < 0 or > 65535)
            throw new ArgumentOutOfRangeException(nameof(port), port, "A port is 0 to 65535.");
        var full = Path.GetFullPath(directory);
        if (!System.IO.Directory.Exists(full))
            throw new DirectoryNotFoundException("No directory " + full);
        _root = Path.TrimEndingDirectorySeparator(full);
        _listener = new TcpListener(IPAddress.Loopback, port);
        _output = output;
    }

    public string Directory => _root;

    /// <summary>The port listened on, once started.</summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>The store's base address, the value for the game's configuration address.</summary>
    public string Url => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);

    /// <exception cref="SocketException">The port is taken.</exception>
    public void Start()
    {
        if (_acceptLoop is not null)
            return;
        _listener.Start();
        _acceptLoop = Task.Run(AcceptLoop);
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            _listener.Stop();
        }
        catch (SocketException)
        {
        }
        try
        {
            _acceptLoop?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        _stop.Dispose();
    }

    /// <summary>
    /// The program's "config serve" command: serves <paramref name="directory"/> on <paramref name="port"/> until
    /// cancelled. Returns the exit code: 0 after a clean stop, 1 when the port cannot be used, 2 for bad arguments.
    /// </summary>
    public static int Run(string directory, int port, CancellationToken cancellationToken, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        if (port is < 0 or > 65535)
        {
            error.WriteLine("config serve: the port must be 0 to 65535, not " + port.ToString(CultureInfo.InvariantCulture));
            return 2;
        }
        ConfigStoreServer server;
        try
        {
            server = new ConfigStoreServer(directory, port, output);
        }
        catch (Exception e) when (e is DirectoryNotFoundException or ArgumentException or IOException or NotSupportedException)
        {
            error.WriteLine("config serve: " + FirstLine(e.Message));
            return 2;
        }

        using (server)
        {
            try
            {
                server.Start();
            }
            catch (SocketException e)
            {
                error.WriteLine("config serve: cannot listen on 127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + " (" + FirstLine(e.Message) + ")");
                return 1;
            }
            output.WriteLine("Serving " + server.Directory + " on " + server.Url + " (config.json, config_development.json, remote.json). Stop with Ctrl+C.");
            output.Flush();
            cancellationToken.WaitHandle.WaitOne();
        }
        return 0;
    }

    private static string FirstLine(string message)
    {
        var end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }

    private async Task AcceptLoop()
    {
        var token = _stop.Token;
        while (!token.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client, token), CancellationToken.None);
        }
    }

    private async Task Serve(TcpClient client, CancellationToken stop)
    {
        using (client)
        {
            try
            {
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop);
                timeout.CancelAfter(RequestReadTimeout);
                var stream = client.GetStream();
                var head = await ReadHead(stream, timeout.Token).ConfigureAwait(false);
                var (status, body, contentType, line) = head is null
                    ? (400, Encoding.UTF8.GetBytes("Bad request\n"), "text/plain; charset=utf-8", "? (unreadable request)")
                    : Respond(head);
                var isHead = head is not null && head.StartsWith("HEAD ", StringComparison.Ordinal);
                await WriteResponse(stream, status, body, contentType, isHead, timeout.Token).ConfigureAwait(false);
                Log(line + " " + status.ToString(CultureInfo.InvariantCulture));
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or took too long: nothing to answer.
            }
        }
    }

    private (int Status, byte[] Body, string ContentType, string Line) Respond(string head)
    {
        var end = head.IndexOf("\r\n", StringComparison.Ordinal);
        var requestLine = end < 0 ? head : head[..end];
        var parts = requestLine.Split(' ');
        if (parts.Length != 3 || !parts[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
            return Text(400, "Bad request", requestLine);
        var method = parts[0];
        var target = parts[1];
        var line = method + " " + target;
        if (method is not ("GET" or "HEAD"))
            return Text(405, "Only GET and HEAD", line);

        if (!TryMapPath(target, out var path))
            return Text(403, "Forbidden", line);
        if (path is null || DataFile.KindOf(path) != DataFile.Kind.Regular)
            return Text(404, "Not found", line);

        // Regular files of a bounded size only: a FIFO or device in the folder must not hold a request for ever.
        if (!DataFile.TryReadAllBytes(path, MaximumFileBytes, out var bytes, out _))
            return Text(500, "File could not be read", line);
        var type = path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? "application/json; charset=utf-8" : "application/octet-stream";
        return (200, bytes, type, line);
    }

    /// <summary>
    /// Maps a request target to a file under the root. Empty segments are dropped (the game's addresses hold "//"
    /// before the file name); false for anything that could step outside or is hidden: "." or ".." segments, dot files, backslashes,
    /// drive or stream colons, control characters, links.
    /// </summary>
    internal bool TryMapPath(string target, out string? path)
    {
        path = null;
        if (target.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(target, UriKind.Absolute, out var absolute))
                return false;
            target = absolute.AbsolutePath;
        }
        if (!target.StartsWith('/'))
            return false;
        var cut = target.IndexOfAny(['?', '#']);
        if (cut >= 0)
            target = target[..cut];

        string decoded;
        try
        {
            decoded = Uri.UnescapeDataString(target);
        }
        catch (UriFormatException)
        {
            return false;
        }

        var segments = new List<string>();
        foreach (var segment in decoded.Split('/'))
        {
            if (segment.Length == 0)
                continue;
            // Dot files (".git", ".env", an editor's ".swp") are never part of a store.
            if (segment.StartsWith('.'))
                return false;
            foreach (var c in segment)
            {
                if (c == '\\' || c == ':' || char.IsControl(c))
                    return false;
            }
            segments.Add(segment);
        }
        if (segments.Count == 0)
            return true; // the root itself: not a file, so "not found"

        var candidate = _root;
        foreach (var segment in segments)
        {
            candidate = Path.Combine(candidate, segment);
            // A link could lead anywhere; the store serves plain files and folders only.
            if (new FileInfo(candidate).LinkTarget is not null)
                return false;
        }

        var full = Path.GetFullPath(candidate);
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return false;
        path = full;
        return true;
    }

    private static (int, byte[], string, string) Text(int status, string message, string line) =>
        (status, Encoding.UTF8.GetBytes(message + "\n"), "text/plain; charset=utf-8", line);

    private static async Task<string?> ReadHead(NetworkStream stream, CancellationToken token)
    {
        var buffer = new byte[MaximumHeaderBytes];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
            if (read == 0)
                return null;
            length += read;
            var text = Encoding.Latin1.GetString(buffer, 0, length);
            if (text.Contains("\r\n\r\n", StringComparison.Ordinal))
                return text;
        }
        return null;
    }

    private static async Task WriteResponse(NetworkStream stream, int status, byte[] body, string contentType, bool headOnly, CancellationToken token)
    {
        var head = "HTTP/1.1 " + status.ToString(CultureInfo.InvariantCulture) + " " + Reason(status) + "\r\n"
                   + "Content-Type: " + contentType + "\r\n"
                   + "Content-Length: " + body.Length.ToString(CultureInfo.InvariantCulture) + "\r\n"
                   + "Cache-Control: no-store\r\n"
                   + "Connection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token).ConfigureAwait(false);
        if (!headOnly)
            await stream.WriteAsync(body, token).ConfigureAwait(false);
        await stream.FlushAsync(token).ConfigureAwait(false);
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        400 => "Bad Request",
        403 => "Forbidden",
        404 => "Not Found",
        405 => "Method Not Allowed",
        _ => "Internal Server Error",
    };

    private void Log(string line)
    {
        if (_output is null)
            return;
        lock (_output)
            _output.WriteLine(line);
    }
}
