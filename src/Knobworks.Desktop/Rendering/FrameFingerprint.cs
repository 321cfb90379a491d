/*
 * Folds a frame's values, one 32-bit word at a time, into a running hash that the Mix overloads
 * update by reference. OfScene starts the hash and WithUI carries it on, so a caller can keep the
 * scene's digest and tell a change in the UI alone from one beneath it; Of chains the two. The
 * order of the Mix calls is part of the result. Objects enter by identity and text by a
 * per-process string hash, so digests compare only within one run and must not be stored. A new
 * property that affects drawing has to be mixed in here, or a change to it goes unnoticed.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Knobworks.Desktop.Window;
using Knobworks.Engine;

namespace Knobworks.Desktop.Rendering;

/// <summary>
/// A 64-bit digest of everything a gathered frame would put on screen: the game area, camera, light, every mesh
/// draw (mesh, material and texture versions, matrix), particles and UI commands with the settings they are drawn
/// with. Two equal digests mean the picture would be the same, so the window need not draw it again.
/// </summary>
internal static class FrameFingerprint
{
    /// <summary>
    /// The 64-bit FNV offset basis and prime. The step is FNV-1a's xor then multiply, but on whole
    /// 32-bit words instead of bytes, so results differ from a standard FNV-1a.
    /// </summary>
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(RenderFrame frame, PixelRect area) => WithUI(OfScene(frame, area), frame);

    /// <summary>The digest of what is drawn under the UI: the game area, camera, light, mesh draws and particles.</summary>
    public static ulong OfScene(RenderFrame frame, PixelRect area)
    {
        var h = Offset;
        // The area counts beside the frame's own size, so the same frame placed elsewhere in the
        // window gets another digest.
        Mix(ref h, area.X);
        Mix(ref h, area.Y);
        Mix(ref h, area.Width);
        Mix(ref h, area.Height);
        Mix(ref h, frame.Width);
        Mix(ref h, frame.Height);

        ref readonly var cam = ref frame.Camera;
        // The camera's fields are mixed even when this flag is 0; the light below is handled the
        // same way.
        Mix(ref h, frame.HasCamera ? 1 : 0);
        Mix(ref h, cam.Position);
        Mix(ref h, cam.Rotation);
        Mix(ref h, cam.FieldOfView);
        Mix(ref h, cam.Near);
        Mix(ref h, cam.Far);
        Mix(ref h, cam.Orthographic ? 1 : 0);
        Mix(ref h, cam.OrthographicSize);
        Mix(ref h, (int)cam.ClearFlags);
        Mix(ref h, cam.Background);
        Mix(ref h, cam.BackgroundTop);
        Mix(ref h, cam.BackgroundBottom);

        Mix(ref h, frame.HasLight ? 1 : 0);
        Mix(ref h, frame.LightDirection);
        Mix(ref h, frame.LightColor);
        Mix(ref h, frame.LightIntensity);
        Mix(ref h, frame.AmbientSky);
        Mix(ref h, frame.AmbientGround);

        MixDraws(ref h, frame.Opaque);
        MixDraws(ref h, frame.Transparent);

        var particles = frame.Particles;
        Mix(ref h, particles.Count);
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            Mix(ref h, p.Position);
            Mix(ref h, p.Size);
            Mix(ref h, p.Color);
        }
        return h;
    }

    /// <summary>The scene's digest <paramref name="scene"/> extended by the frame's UI commands.</summary>
    public static ulong WithUI(ulong scene, RenderFrame frame)
    {
        var h = scene;
        var ui = frame.UI;
        Mix(ref h, ui.Count);
        for (var i = 0; i < ui.Count; i++) MixUI(ref h, ui[i]);
        return h;
    }

    private static void MixDraws(ref ulong h, List<MeshDraw> draws)
    {
        // The count marks where a list ends: two opaque draws and no transparent one hash
        // differently from one of each, even with the same draws in the same order.
        Mix(ref h, draws.Count);
        for (var i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            // Geometry is not read. Identity tells meshes apart, and an edit in place shows only
            // through Version; the same goes for materials and textures.
            Mix(ref h, RuntimeHelpers.GetHashCode(d.Mesh));
            Mix(ref h, d.Mesh.Version);
            Mix(ref h, d.SubMesh);
            Mix(ref h, RuntimeHelpers.GetHashCode(d.Material));
            Mix(ref h, d.Material.Version);
            if (d.Material.MainTexture is { } t) Mix(ref h, t);
            // Twelve of the sixteen values go in. The fourth column is left out; in an affine
            // matrix it is constant.
            var m = d.LocalToWorld;
            Mix(ref h, m.M11); Mix(ref h, m.M12); Mix(ref h, m.M13);
            Mix(ref h, m.M21); Mix(ref h, m.M22); Mix(ref h, m.M23);
            Mix(ref h, m.M31); Mix(ref h, m.M32); Mix(ref h, m.M33);
            Mix(ref h, m.M41); Mix(ref h, m.M42); Mix(ref h, m.M43);
        }
    }

    private static void MixUI(ref ulong h, in UIDrawCommand c)
    {
        Mix(ref h, (int)c.Kind);
        // A graphic's identity goes in for every kind of command; one that is neither text nor
        // image adds only these shared fields.
        Mix(ref h, RuntimeHelpers.GetHashCode(c.Graphic));
        var r = c.ScreenRect;
        Mix(ref h, r.X);
        Mix(ref h, r.Y);
        Mix(ref h, r.Width);
        Mix(ref h, r.Height);
        Mix(ref h, c.PixelsPerUnit.X);
        Mix(ref h, c.PixelsPerUnit.Y);
        Mix(ref h, c.Color);
        if (c.Graphic is UIText text)
        {
            // This hash depends on the characters, not the string object, so text rebuilt with the
            // same content leaves the digest as it was.
            Mix(ref h, text.DisplayText.GetHashCode());
            Mix(ref h, text.FontSize);
            Mix(ref h, (int)text.Alignment);
            Mix(ref h, text.Wrap ? 1 : 0);
            Mix(ref h, text.LineSpacing);
            Mix(ref h, text.Bold ? 1 : 0);
            // No link colour is mixed as the default colour, so a text adds the same number of
            // words either way.
            Mix(ref h, text.LinkColor ?? default);
        }
        else if (c.Graphic is UIImage image)
        {
            // A missing texture or sprite adds nothing to the hash.
            if (image.ShownTexture is { } t) Mix(ref h, t);
            if (image.Sprite is { } s)
            {
                Mix(ref h, RuntimeHelpers.GetHashCode(s));
                Mix(ref h, s.Region.X);
                Mix(ref h, s.Region.Y);
                Mix(ref h, s.Region.Width);
                Mix(ref h, s.Region.Height);
            }
            Mix(ref h, image.CornerRadius);
            Mix(ref h, (int)image.Type);
            Mix(ref h, (int)image.FillMethod);
            Mix(ref h, image.FillOrigin);
            Mix(ref h, image.FillClockwise ? 1 : 0);
            Mix(ref h, image.FillAmount);
            Mix(ref h, image.PreserveAspect ? 1 : 0);
        }
    }

    private static void Mix(ref ulong h, Texture2D t)
    {
        Mix(ref h, RuntimeHelpers.GetHashCode(t));
        Mix(ref h, t.Version);
    }

    /// <summary>
    /// The cast to uint stops sign extension: -1 enters as 0xFFFFFFFF and the xor touches only the
    /// low 32 bits; the multiplication then spreads the change upwards.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Mix(ref ulong h, int value) => h = (h ^ (uint)value) * Prime;

    /// <summary>
    /// The raw bits are taken, not a rounded value, so the smallest change counts; 0 and -0
    /// therefore hash differently although they compare equal.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Mix(ref ulong h, float value) => Mix(ref h, BitConverter.SingleToInt32Bits(value));

    private static void Mix(ref ulong h, Vector3 v)
    {
        Mix(ref h, v.X);
        Mix(ref h, v.Y);
        Mix(ref h, v.Z);
    }

    private static void Mix(ref ulong h, Quaternion q)
    {
        Mix(ref h, q.X);
        Mix(ref h, q.Y);
        Mix(ref h, q.Z);
        Mix(ref h, q.W);
    }

    private static void Mix(ref ulong h, Color c)
    {
        Mix(ref h, c.R);
        Mix(ref h, c.G);
        Mix(ref h, c.B);
        Mix(ref h, c.A);
    }
}
