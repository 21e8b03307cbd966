/*
 * Serves canned bytes over real sockets, so that a client under test meets true network behaviour.
 * The constructor starts listening and leaves AcceptLoop running in the background; each
 * connection goes to its own Serve task, which reads the request head, asks the respond function
 * for bytes and either sends them or parks the client. The stop token ends the pending accepts,
 * reads and writes, and Dispose closes the parked clients.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ringlet.Game.Tests.ConfigStore;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for the answers a real configuration store gives on a bad day: a fixed raw
/// response for every request, or no answer at all (the connection is held open until the server is disposed).
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide; Url
    /// can tell the real port because the constructor has already started the listener.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, byte[]?> _respond;
    /// <summary>
    /// Filled by Serve tasks and emptied of open connections by Dispose on another thread, hence
    /// the lock around each use.
    /// </summary>
    private readonly List<TcpClient> _held = new();
    private readonly CancellationTokenSource _stop = new();

    /// <param name="respond">The raw bytes to send for a request path; null never answers.</param>
    public RawHttpServer(Func<string, byte[]?> respond)
    {
        _respond = respond;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;

    public int Requests;

    public static RawHttpServer Answering(int status, string reason, string body) =>
        new(_ => Response(status, reason, Encoding.UTF8.GetBytes(body), withLength: true));

    public static RawHttpServer Silent() => new(_ => null);

    /// <summary>
    /// The length counts bytes, not characters: a body of one "é" in UTF-8 gives 2. Without the
    /// header, the client learns where the body ends only from the connection closing.
    /// </summary>
    public static byte[] Response(int status, string reason, byte[] body, bool withLength)
    {
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: application/json\r\n"
                   + (withLength ? $"Content-Length: {body.Length}\r\n" : "")
                   + "Connection: close\r\n\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. body];
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            // Not awaited, so a slow or parked client does not keep the next one from being
            // accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var buffer = new byte[8192];
            var text = new StringBuilder();
            // The head may arrive in several reads, so they are gathered until the blank line that
            // ends it; a read of 0 means the client closed early.
            while (!text.ToString().Contains("\r\n\r\n"))
            {
                var read = await stream.ReadAsync(buffer, _stop.Token);
                if (read == 0)
                    break;
                text.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }
            Interlocked.Increment(ref Requests);
            // "GET /config.json HTTP/1.1" splits at the spaces into three parts, and the second,
            // "/config.json", is the path.
            var path = text.ToString().Split(' ') is { Length: > 1 } parts ? parts[1] : "";
            var response = _respond(path);
            if (response is null)
            {
                lock (_held)
                    _held.Add(client);
                return;
            }
            await stream.WriteAsync(response, _stop.Token);
            client.Close();
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            client.Close();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held)
        {
            foreach (var client in _held)
                client.Close();
        }
    }
}
