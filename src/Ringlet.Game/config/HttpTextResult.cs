namespace Helpers.Config;

/// <summary>The outcome of one <see cref="HttpTextRequest"/>: the body text on success, otherwise what went wrong.</summary>
public sealed class HttpTextResult
{
    private HttpTextResult(HttpTextStatus status, string? text, string error, int statusCode)
    {
        Status = status;
        Text = text;
        Error = error;
        StatusCode = statusCode;
    }

    public HttpTextStatus Status { get; }

    public bool IsSuccess => Status == HttpTextStatus.Success;

    /// <summary>The body, on success.</summary>
    public string? Text { get; }

    /// <summary>What went wrong, for the log; empty on success.</summary>
    public string Error { get; }

    /// <summary>The HTTP status code when the server answered; 0 otherwise.</summary>
    public int StatusCode { get; }

    public static HttpTextResult Success(string text, int statusCode) => new(HttpTextStatus.Success, text, string.Empty, statusCode);

    public static HttpTextResult Failure(HttpTextStatus status, string error, int statusCode = 0) => new(status, null, error, statusCode);
}
