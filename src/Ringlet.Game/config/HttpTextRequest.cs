using System.Collections;
using System.Globalization;
using System.Net;
using System.Text;
using Ringlet.Engine;

namespace Helpers.Config;

/// <summary>
/// One HTTP GET of a text document, run as a routine of the frame loop: the transfer runs off the main thread,
/// the routine checks it once a frame, and the result is handled on the main thread when the routine resumes.
/// The time-out is counted on the engine's clock, so a stepped test host fires it at exactly 5 seconds.
/// Bodies over <see cref="MaximumBodyBytes"/> are refused as failures.
/// </summary>
public sealed class HttpTextRequest
{
    public const float TimeoutSeconds = 5f;
    public const int MaximumBodyBytes = 8 * 1024 * 1024;

    /// <summary>Redirects followed at most, each to the same scheme, host and port as the address asked for.</summary>
    public const int MaximumRedirects = 3;

    // Waiting this close to the deadline counts as reached, as the routine scheduler does for timed waits.
    private const double TimeTolerance = 1e-6;

    // One client for the process: sockets are pooled; each request's own deadline replaces the client's time-out.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        // Redirects are followed by hand, and only within the store's own origin.
        AllowAutoRedirect = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    // Holds no timer, so it needs no disposal; the transfer may still be looking at its token after a time-out.
    private readonly CancellationTokenSource _cancellation = new();

    public HttpTextRequest(string url, float timeoutSeconds = TimeoutSeconds)
    {
        Url = url ?? string.Empty;
        TimeoutSecondsUsed = timeoutSeconds;
    }

    public string Url { get; }

    public float TimeoutSecondsUsed { get; }

    public bool IsDone => Result is not null;

    /// <summary>Set when the routine has finished, on the main thread.</summary>
    public HttpTextResult? Result { get; private set; }

    /// <summary>The transfer in flight (tests wait on it in real time instead of sleeping); none before <see cref="Send"/>.</summary>
    internal Task<HttpTextResult>? Transfer { get; private set; }

    /// <summary>The routine: starts the transfer and resumes each frame until it is over or the time-out passes.</summary>
    public IEnumerator Send(Action<HttpTextResult>? onDone = null)
    {
        if (Transfer is not null || Result is not null)
            throw new InvalidOperationException("A request is sent once.");

        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Transfer = Task.FromResult(HttpTextResult.Failure(HttpTextStatus.NetworkError, "Invalid address '" + Url + "'"));
        }
        else
        {
            var token = _cancellation.Token;
            Transfer = Task.Run(() => FetchAsync(uri, token), CancellationToken.None);
        }

        var clock = (World.Current ?? throw new InvalidOperationException("No engine world is running.")).Time;
        var deadline = clock.RealtimeSinceStartup + TimeoutSecondsUsed;
        while (!Transfer.IsCompleted)
        {
            if (clock.RealtimeSinceStartup + TimeTolerance >= deadline)
            {
                _cancellation.Cancel();
                Finish(HttpTextResult.Failure(HttpTextStatus.Timeout,
                    "Request timed out after " + TimeoutSecondsUsed.ToString(CultureInfo.InvariantCulture) + " seconds"), onDone);
                yield break;
            }
            yield return null;
        }

        Finish(Transfer.Result, onDone);
    }

    private void Finish(HttpTextResult result, Action<HttpTextResult>? onDone)
    {
        Result = result;
        onDone.SafeInvoke(result);
    }

    // Runs on the thread pool and never throws: every failure, whatever its exception, becomes a result.
    private static async Task<HttpTextResult> FetchAsync(Uri uri, CancellationToken token)
    {
        try
        {
            var origin = uri;
            for (var redirects = 0; ; redirects++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                var code = (int)response.StatusCode;
                if (code is >= 300 and < 400 && response.Headers.Location is { } location)
                {
                    if (redirects == MaximumRedirects)
                        return HttpTextResult.Failure(HttpTextStatus.NetworkError, "More than " + MaximumRedirects + " redirects", code);
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (!SameOrigin(origin, next))
                        return HttpTextResult.Failure(HttpTextStatus.NetworkError, "Redirect to another origin refused: " + next.GetLeftPart(UriPartial.Authority), code);
                    uri = next;
                    continue;
                }
                return await ReadAsync(response, code, token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return HttpTextResult.Failure(HttpTextStatus.Timeout, "Request cancelled");
        }
        catch (Exception e)
        {
            // A bad redirect address, a protocol violation, a handler fault: a failed download, never an escape.
            return HttpTextResult.Failure(HttpTextStatus.NetworkError, e.Message);
        }
    }

    private static bool SameOrigin(Uri origin, Uri next) =>
        next.IsAbsoluteUri
        && string.Equals(origin.Scheme, next.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(origin.IdnHost, next.IdnHost, StringComparison.OrdinalIgnoreCase)
        && origin.Port == next.Port;

    private static async Task<HttpTextResult> ReadAsync(HttpResponseMessage response, int code, CancellationToken token)
    {
        if (!response.IsSuccessStatusCode)
        {
            var reason = string.IsNullOrEmpty(response.ReasonPhrase) ? response.StatusCode.ToString() : response.ReasonPhrase;
            return HttpTextResult.Failure(HttpTextStatus.HttpError,
                "HTTP/" + response.Version.ToString(2) + " " + code.ToString(CultureInfo.InvariantCulture) + " " + reason, code);
        }

        if (response.Content.Headers.ContentLength > MaximumBodyBytes)
            return TooLarge(code);

        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > MaximumBodyBytes)
                return TooLarge(code);
            body.Write(buffer, 0, read);
        }

        return HttpTextResult.Success(Decode(body.GetBuffer().AsSpan(0, (int)body.Length)), code);
    }

    private static HttpTextResult TooLarge(int code) =>
        HttpTextResult.Failure(HttpTextStatus.TooLarge,
            "Response body is larger than " + MaximumBodyBytes.ToString(CultureInfo.InvariantCulture) + " bytes", code);

    // Configuration documents are UTF-8; a leading byte-order mark is not part of the text.
    private static string Decode(ReadOnlySpan<byte> bytes)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.StartsWith(bom))
            bytes = bytes[3..];
        return Encoding.UTF8.GetString(bytes);
    }
}
