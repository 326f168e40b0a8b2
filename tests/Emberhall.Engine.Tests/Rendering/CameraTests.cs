/*
 * Checks that a camera's mapping from world to screen and its rays back into the world fit
 * together. MakeCamera gives each test a tagged camera with a fixed pixel size, so expected screen
 * positions are plain numbers. Each test creates its World before the camera.
 */
using System.Numerics;

namespace Emberhall.Engine.Tests.Rendering;

public class CameraTests
{
    static Camera MakeCamera(Vector3 position, Vector3 lookAt)
    {
        var go = new GameObject("Camera") { Tag = "MainCamera" };
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        // At 1280 by 720 the screen centre is (640, 360), which the last test relies on.
        cam.SetPixelSize(1280, 720);
        return cam;
    }

    [Fact]
    public void The_centre_ray_starts_at_the_camera_and_points_forward()
    {
        using var world = new World();
        var cam = MakeCamera(new Vector3(1, 2, 3), new Vector3(1, 2, 10));
        var ray = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        // The ray has to start at the camera's own position, not at a point further along the
        // view.
        Assert.Equal(new Vector3(1, 2, 3), ray.Origin);
        Assert.True(Vector3.Distance(ray.Direction, MathX.Forward) < 1e-5f);
        Assert.Same(cam, Camera.Main);
    }

    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(2f, 1f, 8f)]
    [InlineData(-3f, -1.5f, 12f)]
    public void A_world_point_maps_to_the_screen_point_whose_ray_passes_through_it(float x, float y, float z)
    {
        using var world = new World();
        var cam = MakeCamera(new Vector3(0, 1, -2), new Vector3(0.5f, 0.5f, 6));
        var point = new Vector3(x, y, z);
        var screen = cam.WorldToScreenPoint(point);
        Assert.True(screen.Z > 0);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Walking the ray by the straight distance from its origin lands on the point only if the
        // direction has unit length and the mapping is undone correctly.
        var along = ray.GetPoint(Vector3.Distance(ray.Origin, point));
        Assert.True(Vector3.Distance(along, point) < 1e-3f, $"{along} is not {point}");
    }

    [Fact]
    public void Screen_right_and_down_are_world_right_and_down_when_looking_along_z()
    {
        using var world = new World();
        var cam = MakeCamera(Vector3.Zero, MathX.Forward);
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 5));
        var below = cam.WorldToScreenPoint(new Vector3(0, -1, 5));
        // Moving right in the world changes X alone; the next line shows that screen Y grows
        // downward.
        Assert.True(right.X > 640 && MathF.Abs(right.Y - 360) < 1e-3f);
        Assert.True(below.Y > 360 && MathF.Abs(below.X - 640) < 1e-3f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0);
    }
}
