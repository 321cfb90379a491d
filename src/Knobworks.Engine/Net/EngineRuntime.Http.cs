namespace Knobworks.Engine;

public sealed partial class EngineRuntime
{
    /// <summary>The HTTP client of this run (see <see cref="HttpService"/>); the host sets it up from <see cref="EngineHostOptions.Http"/>.</summary>
    public HttpService Http { get; internal set; } = null!;
}
