/*
 * Hands out the GPU copy of an engine texture, creating it on first request and keeping it until
 * Dispose. Get compares the stored version with the texture's: the first change swaps the
 * mipmapped copy for a plain one from Create, and later changes overwrite that one. The swap
 * yields a new handle, so callers should ask Get at each draw, with the window's graphics context
 * current.
 */
using Raylib_cs;
using EngineTexture = Knobworks.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Knobworks.Desktop.Rendering;

/// <summary>Engine textures on the GPU, uploaded again whenever their pixels' version changes.</summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private sealed class Entry
    {
        public RlTexture Texture;
        public int Version;
        public bool Mipmapped;
    }

    /// <summary>
    /// Keyed by object identity, so two textures with equal pixels get separate uploads; the strong
    /// keys keep engine textures alive until Dispose.
    /// </summary>
    private readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);

    public RlTexture Get(EngineTexture texture)
    {
        if (entries.TryGetValue(texture, out var e))
        {
            if (e.Version == texture.Version) return e.Texture;
            // Textures that change (video frames) are updated in place, without mipmaps.
            if (e.Mipmapped)
            {
                // Unloaded before the handle is overwritten, as nothing else here could free it
                // afterwards.
                Raylib.UnloadTexture(e.Texture);
                e.Texture = Create(texture, mipmaps: false);
                e.Mipmapped = false;
            }
            else
            {
                // The copy's size comes from the stored handle, so the pixels must still fill its
                // width and height.
                fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(e.Texture, p);
            }
            e.Version = texture.Version;
            return e.Texture;
        }
        e = new Entry { Texture = Create(texture, mipmaps: true), Version = texture.Version, Mipmapped = true };
        entries[texture] = e;
        return e.Texture;
    }

    private static RlTexture Create(EngineTexture texture, bool mipmaps)
    {
        if (mipmaps)
        {
            var m = MipmappedTexture.UploadRgba(texture.Pixels, texture.Width, texture.Height);
            Raylib.SetTextureWrap(m, TextureWrap.Clamp);
            return m;
        }
        RlTexture t;
        fixed (byte* p = texture.Pixels)
        {
            // Only borrows the pinned managed array, so it must not be passed to UnloadImage.
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            t = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Texture);
        entries.Clear();
    }
}
