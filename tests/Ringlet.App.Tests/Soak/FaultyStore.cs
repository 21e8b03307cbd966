/*
 * Speaks just enough HTTP over a raw socket to give wrong, endless or missing answers. The
 * constructor binds a port, publishes it in Url and, unless the fault is NoServer, starts
 * AcceptLoop in the background. That loop hands each connection to its own Serve task, which reads
 * once and then acts out the fault. All waiting hangs on one cancellation token, so Dispose ends
 * the loop and any held connections.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ringlet.App.Tests.Soak;

/// <summary>
/// A configuration store on 127.0.0.1 that misbehaves in one fixed way for every request; connections are held
/// until it is disposed, and the endless body stops there too, so nothing outlives the test.
/// </summary>
public sealed class FaultyStore : IDisposable
{
    public enum Fault
    {
        /// <summary>
        /// The client gets no connection at all, unlike NeverAnswers, which accepts the request and
        /// stays silent.
        /// </summary>
        NoServer,
        Status500,
        Garbage,
        /// <summary>
        /// A success with valid JSON that holds no object, so a client that checks only the status
        /// and the syntax is caught out.
        /// </summary>
        JsonNull,
        EndlessBody,
        NeverAnswers,
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, which is known only once the listener has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Fault _fault;

    public FaultyStore(Fault fault)
    {
        _fault = fault;
        _listener.Start();
        // Must be read while the listener runs, so it comes before the Stop for NoServer.
        Url = "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;
        if (fault == Fault.NoServer)
            _listener.Stop(); // the port was free a moment ago: nothing listens on it now
        else
            _ = Task.Run(AcceptLoop);
    }

    public string Url { get; }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                // Not awaited, so a connection held open does not keep the next one from being
                // accepted.
                _ = Task.Run(() => Serve(client));
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var buffer = new byte[4096];
                // The request's content is ignored, because the answer depends only on the fault.
                _ = await stream.ReadAsync(buffer, _stop.Token);
                switch (_fault)
                {
                    case Fault.Status500:
                        await Send(stream, 500, "Internal Server Error", "{\"error\":\"boom\"}");
                        break;
                    case Fault.Garbage:
                        await Send(stream, 200, "OK", "<html>\u0001\u0002 not json {{{");
                        break;
                    case Fault.JsonNull:
                        await Send(stream, 200, "OK", "null");
                        break;
                    case Fault.EndlessBody:
                        // An open array followed by spaces stays valid but unfinished JSON, so a
                        // parser meets no syntax error to stop at. The loop ends on cancellation
                        // or when a write fails because the client has left.
                        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 1000000000\r\n\r\n["), _stop.Token);
                        var chunk = Encoding.ASCII.GetBytes(new string(' ', 8192));
                        while (!_stop.IsCancellationRequested)
                            await stream.WriteAsync(chunk, _stop.Token);
                        break;
                    case Fault.NeverAnswers:
                        // Only the token ends this wait, by an exception the catch below absorbs.
                        await Task.Delay(Timeout.Infinite, _stop.Token);
                        break;
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // the game gave up on us, or the test is over
            }
        }
    }

    private async Task Send(NetworkStream stream, int status, string reason, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        // The length counts encoded bytes, not characters, and must match what is written next.
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
        await stream.WriteAsync(bytes, _stop.Token);
    }

    public void Dispose()
    {
        // Cancelling releases the held connections; stopping the listener would end only the
        // accepting.
        _stop.Cancel();
        _listener.Stop();
        // Tasks are not awaited, so one may still ask for the token after this; the resulting
        // ObjectDisposedException is among those both handlers accept.
        _stop.Dispose();
    }
}
