/*
 * Checks the camera's projection, its conversions between world and screen, and how RenderWorld
 * orders cameras and picks the main one. Cameras are added to objects in a TestHost, and
 * RenderWorld is taken from the engine's services without registering them by hand. The view is
 * left-handed with +Z forward, and pixel rows grow downward. Clip depth runs from -1 at the near
 * plane to 1 at the far plane.
 */
using System.Numerics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(800, 800)]
    public void Aspect_and_projection_follow_the_screen(int width, int height)
    {
        using var t = new TestHost();
        var camera = t.Engine.CreateObject("Camera").AddComponent<Camera>();
        t.Engine.Screen.Width = width;
        t.Engine.Screen.Height = height;
        t.Frames(1);

        Assert.Equal(width / (float)height, camera.Aspect, 5);
        var p = camera.ProjectionMatrix;
        // M22 sets the vertical scale and M11 is that scale divided by the aspect, so the field of
        // view is vertical and a wider screen shows more to the sides.
        Assert.Equal(p.M22 / camera.Aspect, p.M11, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f)] // straight ahead: middle of the screen
    [InlineData(2f, 0f, 1f, 0.5f)]   // +X is to the right in a left-handed world
    [InlineData(-2f, 0f, 0f, 0.5f)]
    [InlineData(0f, 2f, 0.5f, 0f)]   // +Y is up: toward the top, smaller pixel rows
    [InlineData(0f, -2f, 0.5f, 1f)]
    public void World_points_land_where_a_left_handed_view_puts_them(float x, float y, float expectX, float expectY)
    {
        using var t = new TestHost();
        t.Engine.Screen.Width = 800;
        // A square screen makes the aspect 1, so the same offset of 2 reaches the edge on both
        // axes.
        t.Engine.Screen.Height = 800;
        var camera = t.Engine.CreateObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 90f;

        // At depth 2 with a 90 degree view, offsets of 2 reach the screen edges.
        var screen = camera.WorldToScreenPoint(new Vector3(x, y, 2f));

        Assert.Equal(expectX * 800, screen.X, 1);
        Assert.Equal(expectY * 800, screen.Y, 1);
        // Z is the distance along the view direction in world units, not a normalized depth.
        Assert.Equal(2f, screen.Z, 4);
    }

    [Fact]
    public void Points_behind_the_camera_have_negative_depth_and_depth_grows_from_near_to_far()
    {
        using var t = new TestHost();
        var camera = t.Engine.CreateObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 5, -10);
        camera.Transform.LookAt(Vector3.Zero);

        // The point is twice the camera's position, so it lies straight behind a camera that looks
        // at the origin.
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 10, -20)).Z < 0);
        var near = Vector4.Transform(new Vector4(camera.Transform.Position + (camera.Transform.Forward * camera.NearClip), 1), camera.ViewProjectionMatrix);
        var far = Vector4.Transform(new Vector4(camera.Transform.Position + (camera.Transform.Forward * camera.FarClip), 1), camera.ViewProjectionMatrix);
        // The transform gives clip coordinates; dividing by W yields the normalized depth.
        Assert.Equal(-1f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
    }

    [Fact]
    public void A_screen_ray_goes_back_through_the_world_point_it_came_from()
    {
        using var t = new TestHost();
        var camera = t.Engine.CreateObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(1, 3, -6);
        camera.Transform.LookAt(new Vector3(0, 1, 0));
        var world = new Vector3(0.7f, 1.4f, 0.3f);

        var screen = camera.WorldToScreenPoint(world);
        var (origin, direction) = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        // Projects the world point onto the ray. The formula has no division by the squared
        // length, so it holds only if direction has unit length.
        var closest = origin + (direction * Vector3.Dot(world - origin, direction));
        Assert.True(Vector3.Distance(world, closest) < 1e-3f);
    }

    [Fact]
    public void Cameras_draw_by_depth_and_equal_depths_in_the_order_they_were_enabled_with_the_list_kept()
    {
        using var t = new TestHost();
        // Depth is set after the camera has been added, so the draw order must use the current
        // value and not the one at enabling.
        Camera Make(string name, float depth)
        {
            var c = t.Engine.CreateObject(name).AddComponent<Camera>();
            c.Depth = depth;
            return c;
        }

        var ui = Make("ui", 5);
        var first = Make("first", 0);
        var second = Make("second", 0);
        var back = Make("back", -1);
        var world = t.Engine.Services.Get<RenderWorld>();

        var order = world.CamerasInDrawOrder();
        Assert.Equal(new[] { back, first, second, ui }, order);

        ui.Depth = -2;
        // The same list is reordered in place, so a caller who kept it sees the new order after
        // this call. With depth -2, ui now comes before back at -1.
        Assert.Same(order, world.CamerasInDrawOrder());
        Assert.Equal(new[] { ui, back, first, second }, order);
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_with_the_highest_depth()
    {
        using var t = new TestHost();
        var low = t.Engine.CreateObject("Low").AddComponent<Camera>();
        var high = t.Engine.CreateObject("High").AddComponent<Camera>();
        high.Depth = 5;
        var world = t.Engine.Services.Get<RenderWorld>();
        Assert.Same(high, world.MainCamera);

        high.Enabled = false;
        Assert.Same(low, world.MainCamera);

        // Deactivating the object takes the camera out just as disabling the component does; with
        // none left the result is null, not an old camera.
        low.SceneObject.SetActive(false);
        Assert.Null(world.MainCamera);
    }
}
