using System.Collections;

namespace Knobworks.Engine;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No answer, a cut or oversized body, a time-out, a refused address or redirect.</summary>
    ConnectionError,
    /// <summary>The server answered with an error status.</summary>
    ProtocolError,
}

/// <summary>
/// One HTTP GET started by <see cref="HttpService"/>. Yield it from a coroutine to wait for it; it completes
/// on the main thread (between frames), so its fields never change while game code runs.
/// </summary>
public sealed class WebRequest : IEnumerator
{
    internal WebRequest(string url, string? destination)
    {
        Url = url;
        Destination = destination;
    }

    /// <summary>The address asked for.</summary>
    public string Url { get; }

    /// <summary>For a file download, the file written once the whole body has arrived; null for text.</summary>
    public string? Destination { get; }

    public bool IsDone { get; private set; }

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The HTTP status of the last response, 0 when none came.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>Why it failed, in words for the log; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The body as UTF-8 text, for text requests that succeeded.</summary>
    public string? Text { get; private set; }

    /// <summary>Bytes of body received.</summary>
    public long BytesReceived { get; private set; }

    public bool Succeeded => Result == WebRequestResult.Success;

    internal void Complete(WebRequestResult result, int status, string? error, string? text, long bytes)
    {
        ResponseCode = status;
        Error = error;
        Text = text;
        BytesReceived = bytes;
        Result = result;
        IsDone = true;
    }

    // A coroutine that yields the request waits one frame at a time until it is done.
    bool IEnumerator.MoveNext() => !IsDone;
    object? IEnumerator.Current => null;
    void IEnumerator.Reset() { }
}
