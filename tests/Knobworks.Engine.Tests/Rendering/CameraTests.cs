/*
 * Checks the camera's conversions between world, screen and ray, its lens settings, and which
 * camera Camera.Main returns. Cameras are made in the run held by the host field, and Screen,
 * Camera.Main and SceneManager are static, so they reflect whichever run is current. Tests that
 * need a fresh run dispose the host first and store the new one in the same field, where Dispose
 * finds it at the end.
 */
using System.Numerics;

namespace Knobworks.Engine.Tests;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// Not readonly, because two tests replace it in mid-test.
    /// </summary>
    private EngineHost host = new();

    public void Dispose() => host.Dispose();

    private static Camera MakeCamera(string name, Vector3 position, Vector3 euler = default)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void The_screen_centre_looks_along_forward_and_the_top_edge_at_half_the_field_of_view()
    {
        var cam = MakeCamera("cam", new Vector3(1f, 2f, 3f));
        cam.FieldOfView = 50f;

        var centre = cam.ScreenPointToRay(new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0f));
        var top = cam.ScreenPointToRay(new Vector3(Screen.Width / 2f, Screen.Height, 0f));
        var right = cam.ScreenPointToRay(new Vector3(Screen.Width, Screen.Height / 2f, 0f));

        PhysicsRaycastTests.AssertClose(Vector3.UnitZ, centre.Direction);
        // Rays start on the near plane, not at the camera's position, hence the added near
        // distance along z.
        PhysicsRaycastTests.AssertClose(new Vector3(1f, 2f, 3f + cam.NearClipPlane), centre.Origin);
        // FieldOfView is the full vertical angle, so the top edge lies at 50° / 2 = 25°. Screen y
        // grows upwards.
        Assert.Equal(25f, MathF.Atan2(top.Direction.Y, top.Direction.Z) * Quat.Rad2Deg, 3);
        // Horizontally the half-angle follows the 540 × 960 aspect: tan h = tan 25° × 0.5625.
        Assert.Equal(MathF.Tan(25f * Quat.Deg2Rad) * 0.5625f, right.Direction.X / right.Direction.Z, 4);
        Assert.Equal(0.5625f, cam.Aspect, 5);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0.5f, 0.2f, 4f)]
    [InlineData(30f, 45f, 0f, -1f, 2f, 6f)]
    [InlineData(-10f, 200f, 15f, 3f, -1f, 2f)]
    public void World_to_screen_and_back_through_the_ray_meet_at_the_same_point(float rx, float ry, float rz, float lx, float ly, float depth)
    {
        var cam = MakeCamera("cam", new Vector3(2f, 1f, -3f), new Vector3(rx, ry, rz));
        // The point is given in camera space, so its z is the depth to expect back whatever the
        // camera's pose.
        var world = cam.Transform.TransformPoint(new Vector3(lx, ly, depth));

        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(screen);

        // Z is the depth along the view direction, not the distance: the first case expects 4,
        // though the point is about 4.04 away.
        Assert.Equal(depth, screen.Z, 3);
        PhysicsRaycastTests.AssertClose(world, cam.ScreenToWorldPoint(screen));
        // Projects the point onto the ray. GetPoint at that length gives the ray's nearest point,
        // which equals the world point only if the ray passes through it.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        PhysicsRaycastTests.AssertClose(world, ray.GetPoint(along));
    }

    [Fact]
    public void The_aspect_follows_the_screen_size_the_host_sets()
    {
        var cam = MakeCamera("cam", Vector3.Zero);

        Screen.SetSize(1000, 500);
        // A size with a zero in it is refused as a whole and logged, so 1000 × 500 stays in force.
        Screen.SetSize(0, 10);

        Assert.Equal((1000, 500), (Screen.Width, Screen.Height));
        Assert.Equal(2f, cam.Aspect);
        Assert.True(host.Log.Contains("not positive", LogLevel.Error));
        // Round trip through the top right corner; the tolerance is in pixels, as the values reach
        // 1000.
        var corner = cam.WorldToScreenPoint(cam.ScreenToWorldPoint(new Vector3(1000f, 500f, 5f)));
        PhysicsRaycastTests.AssertClose(new Vector3(1000f, 500f, 5f), corner, 0.01f);

        // A new run starts from the default size again.
        host.Dispose();
        host = new EngineHost();
        Assert.Equal((540, 960), (Screen.Width, Screen.Height));
    }

    [Fact]
    public void Main_is_the_first_enabled_active_main_camera_and_follows_changes()
    {
        var secondary = MakeCamera("ui camera", Vector3.Zero);
        // Created first on purpose: if the flag were ignored, this camera would win over the other
        // two.
        secondary.IsMainCamera = false;
        var first = MakeCamera("first", Vector3.Zero);
        var second = MakeCamera("second", Vector3.Zero);

        Assert.Same(first, Camera.Main);

        // Disabling the component and deactivating its object both take a camera out of the
        // choice, at once and without a frame in between.
        first.Enabled = false;
        Assert.Same(second, Camera.Main);

        second.GameObject.SetActive(false);
        Assert.Null(Camera.Main);

        first.Enabled = true;
        Assert.Same(first, Camera.Main);

        EngineObject.DestroyImmediate(first.GameObject);
        second.GameObject.SetActive(true);
        Assert.Same(second, Camera.Main);
    }

    [Fact]
    public void Main_is_the_loaded_scene_s_camera_after_a_scene_load()
    {
        host.Dispose();
        host = new EngineHost(new EngineHostOptions
        {
            BuildList =
            [
                new SceneDefinition("One", s => s.Create<Camera>("camera one")),
                new SceneDefinition("Two", s => s.Create<Camera>("camera two")),
                new SceneDefinition("None", _ => { }),
            ],
        });
        Camera? seenInAwake = null;
        host.LoadScene("One");
        Assert.Equal("camera one", Camera.Main!.Name);

        // The handler notes what Main is at the moment the event is raised, so the check covers
        // code that reacts to the load, not just code that runs after the step.
        SceneManager.SceneLoaded += (_, _) => seenInAwake = Camera.Main;
        SceneManager.LoadScene("Two");
        host.Step();
        Assert.Equal("camera two", seenInAwake!.Name);

        SceneManager.LoadScene("None");
        host.Step();
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Bad_lens_settings_are_refused_with_an_error()
    {
        var cam = MakeCamera("cam", Vector3.Zero);

        cam.FieldOfView = 0f;
        cam.FieldOfView = float.NaN;
        cam.NearClipPlane = -1f;

        // Each refused value leaves the default in place and logs one error, which makes three,
        // NaN included.
        Assert.Equal(60f, cam.FieldOfView);
        Assert.Equal(0.3f, cam.NearClipPlane);
        Assert.Equal(3, host.Log.Lines(LogLevel.Error).Count());
    }
}
