namespace Helpers.Config;

public enum HttpTextStatus
{
    /// <summary>The body arrived whole with a success status.</summary>
    Success,

    /// <summary>No answer: no connection, name resolution, refused or broken connection, a bad address.</summary>
    NetworkError,

    /// <summary>No answer within the time-out.</summary>
    Timeout,

    /// <summary>The server answered with a status other than success.</summary>
    HttpError,

    /// <summary>The body is larger than the cap.</summary>
    TooLarge,
}
