namespace Knobworks.Engine;

/// <summary>How a run reaches the network: the handler requests go through, the clock of their time-outs, and the offline switch.</summary>
public sealed record HttpOptions
{
    /// <summary>Treat the network as unreachable (--offline): every request fails at once and nothing waits on a reply.</summary>
    public bool Offline { get; init; }

    /// <summary>The handler requests go through; null uses the platform's sockets handler. Redirects are followed by the service itself, so a handler should not follow them.</summary>
    public HttpMessageHandler? Handler { get; init; }

    /// <summary>The clock of time-outs and of the reachability re-check; null is the system clock.</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>Whether any network interface other than loopback is up; null asks the operating system.</summary>
    public Func<bool>? InterfacesUp { get; init; }
}

/// <summary>The bounds of one request: the most bytes its body may have and the time the whole exchange, body included, may take.</summary>
public readonly record struct HttpLimits(long MaxBytes, TimeSpan Timeout)
{
    /// <summary>Limits for small text documents: 1 MiB in 30 s.</summary>
    public static HttpLimits Default => new(1 << 20, TimeSpan.FromSeconds(30));
}
