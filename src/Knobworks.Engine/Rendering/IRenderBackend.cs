namespace Knobworks.Engine;

/// <summary>Puts a gathered frame on the screen (a window) or nowhere (headless).</summary>
public interface IRenderBackend
{
    void Render(RenderFrame frame);
}

/// <summary>A backend that draws nothing: for runs without a window.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public static readonly NullRenderBackend Instance = new();
    public void Render(RenderFrame frame) { }
}
