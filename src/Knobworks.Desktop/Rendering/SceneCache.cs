using System.Numerics;
using System.Runtime.InteropServices;
using Knobworks.Desktop.Window;
using Raylib_cs;

namespace Knobworks.Desktop.Rendering;

/// <summary>
/// The last picture of the scene under the UI (background, meshes, particles), copied off the window's
/// framebuffer, so a frame in which only the UI changed (a filling ring, a moving fingertip) draws that picture
/// back and the UI over it instead of the whole room. On a software rasteriser a room costs tens of
/// milliseconds of CPU; the copy costs well under one.
/// </summary>
/// <remarks>
/// The copy is a framebuffer blit, which also resolves a multisampled window framebuffer. Raylib-cs binds
/// rlgl's blit without its arguments, so the native function is declared here with them.
/// </remarks>
internal sealed class SceneCache : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    private RenderTexture2D target;
    private bool loaded;
    private bool valid;
    private ulong fingerprint;

    /// <summary>Whether the kept picture is the scene with digest <paramref name="sceneFingerprint"/> at the size of <paramref name="area"/>.</summary>
    public bool Holds(ulong sceneFingerprint, PixelRect area) =>
        valid && fingerprint == sceneFingerprint && target.Texture.Width == area.Width && target.Texture.Height == area.Height;

    /// <summary>Copies the game area of the window's framebuffer as it is now (the scene drawn, the UI not yet).</summary>
    public void Capture(PixelRect area, int framebufferHeight, ulong sceneFingerprint)
    {
        if (area.Width <= 0 || area.Height <= 0) return;
        if (!loaded || target.Texture.Width != area.Width || target.Texture.Height != area.Height)
        {
            if (loaded) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(area.Width, area.Height);
            loaded = target.Id != 0;
            if (!loaded) return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, target.Id);
        // GL counts rows from the bottom; the blit takes corners, not sizes.
        var y0 = framebufferHeight - area.Y - area.Height;
        BlitFramebuffer(area.X, y0, area.X + area.Width, y0 + area.Height, 0, 0, area.Width, area.Height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        fingerprint = sceneFingerprint;
        valid = true;
    }

    /// <summary>Draws the kept picture over the whole game area (the 2D projection of the area must be set).</summary>
    public void Draw(int width, int height)
    {
        // Copied as it is: the kept alpha must not let the window's bars show through.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Forgets the kept picture.</summary>
    public void Invalidate() => valid = false;

    public void Dispose()
    {
        if (loaded) Raylib.UnloadRenderTexture(target);
        loaded = valid = false;
    }

    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);
}
