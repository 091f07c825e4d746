/*
 * Checks the camera's conversions between world, viewport and screen points, and the choice of the
 * main camera. Viewport coordinates run from 0 to 1 with y upwards, screen coordinates are pixels
 * from the top left with y downwards, and Z carries the depth along the camera's forward axis. The
 * expected numbers come from a view of 60 degrees on a 1280 x 720 screen, and other tests convert
 * a point one way and back to show that the two directions agree.
 */
using System.Numerics;

namespace PigSiege.Engine.Tests.Rendering;

public class CameraTests
{
    // 60 degrees vertical on 1280 x 720: at depth 10 the view is 2 * 10 * tan(30) = 11.547 tall and 16/9 of that wide.
    private const float HalfHeight10 = 5.7735027f;
    /// <summary>
    /// About 10.264. Half of either constant reaches the edge of the view at depth 5, because the
    /// view grows in step with the depth.
    /// </summary>
    private const float HalfWidth10 = HalfHeight10 * 16f / 9f;

    /// <summary>
    /// Makes a new object with a camera on it, the angles being in degrees. The default tag lets
    /// Camera.Main prefer it over untagged ones.
    /// </summary>
    private static Camera At(HeadlessHost host, Vector3 position, Vector3 euler, string tag = "MainCamera")
    {
        var o = host.Game.CreateObject("cam");
        o.Tag = tag;
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        return o.Add<Camera>();
    }

    /// <summary>
    /// A point 1 to the right at depth 10 lands at 0.5 + 0.5 / 10.264 = 0.5487. The last row is
    /// behind the camera: it still gives the centre of the view, and only the negative depth tells
    /// it from a visible point.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 0.5f, 0.5f, 10)]
    [InlineData(1, 0, 10, 0.5f + 0.5f / HalfWidth10, 0.5f, 10)]
    [InlineData(0, 2, 10, 0.5f, 0.5f + 1f / HalfHeight10, 10)]
    [InlineData(-HalfWidth10, -HalfHeight10, 10, 0, 0, 10)]
    [InlineData(HalfWidth10 / 2, HalfHeight10 / 2, 5, 1, 1, 5)]
    [InlineData(0, 0, -4, 0.5f, 0.5f, -4)]
    public void World_to_viewport_from_a_camera_at_the_origin_looking_forward(float x, float y, float z, float vx, float vy, float depth)
    {
        using var host = new HeadlessHost();
        var cam = At(host, Vector3.Zero, Vector3.Zero);
        var v = cam.WorldToViewportPoint(new Vector3(x, y, z));
        Assert.Equal(vx, v.X, 4);
        Assert.Equal(vy, v.Y, 4);
        Assert.Equal(depth, v.Z, 4);
    }

    [Fact]
    public void Screen_points_are_pixels_from_the_top_left()
    {
        using var host = new HeadlessHost();
        var cam = At(host, Vector3.Zero, Vector3.Zero);
        // The top left corner of the view at depth 10. Its positive world y must become pixel row
        // 0, which shows that y is flipped.
        var s = cam.WorldToScreenPoint(new Vector3(-HalfWidth10, HalfHeight10, 10));
        Assert.Equal(0f, s.X, 2);
        Assert.Equal(0f, s.Y, 2);
        s = cam.WorldToScreenPoint(new Vector3(HalfWidth10 / 2, 0, 10));
        // Half of the half width is three quarters of the way across: 0.75 * 1280 = 960.
        Assert.Equal(960f, s.X, 2);
        Assert.Equal(360f, s.Y, 2);
    }

    [Fact]
    public void A_turned_and_moved_camera_looks_along_its_forward()
    {
        using var host = new HeadlessHost();
        var cam = At(host, new Vector3(0, 5, 0), new Vector3(0, 90, 0)); // forward is +x, right is -z
        var ahead = cam.WorldToViewportPoint(new Vector3(10, 5, 0));
        Assert.Equal(0.5f, ahead.X, 4);
        Assert.Equal(0.5f, ahead.Y, 4);
        Assert.Equal(10f, ahead.Z, 4);
        // Right is -z for this camera, so a lower z falls in the right half. Swapped axes or a
        // wrong sign would pass the centre check above but fail here.
        Assert.True(cam.WorldToViewportPoint(new Vector3(10, 5, -1)).X > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(10, 6, 0)).Y > 0.5f);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 10)]
    [InlineData(0.1f, 0.9f, 3)]
    [InlineData(1f, 0f, 25)]
    public void Viewport_to_world_inverts_world_to_viewport(float vx, float vy, float depth)
    {
        using var host = new HeadlessHost();
        var cam = At(host, new Vector3(3, 4, -5), new Vector3(20, 30, 0));
        var world = cam.ViewportToWorldPoint(new Vector3(vx, vy, depth));
        var back = cam.WorldToViewportPoint(world);
        Assert.Equal(vx, back.X, 4);
        Assert.Equal(vy, back.Y, 4);
        // One decimal fewer than the other two, as depths up to 25 leave more rounding error than
        // values between 0 and 1.
        Assert.Equal(depth, back.Z, 3);
    }

    [Fact]
    public void A_ray_through_a_pixel_passes_through_the_points_that_pixel_shows()
    {
        using var host = new HeadlessHost();
        var cam = At(host, new Vector3(0, 10, -10), new Vector3(45, 0, 0));
        var centre = cam.ScreenPointToRay(new Vector2(640, 360));
        // A positive pitch looks down, so 45 degrees gives equal parts of down and forward.
        Assert.Equal(0f, Vector3.Distance(Vector3.Normalize(new Vector3(0, -1, 1)), centre.Direction), 4);
        var target = new Vector3(3, 0, 2);
        var pixel = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(new Vector2(pixel.X, pixel.Y));
        // Measured from the ray's own origin and not from the camera's position, so the check
        // holds wherever along the line of sight the ray starts.
        var toTarget = Vector3.Normalize(target - ray.Origin);
        Assert.Equal(0f, Vector3.Distance(toTarget, ray.Direction), 4);
    }

    [Fact]
    public void Orthographic_views_keep_their_size_at_any_depth()
    {
        using var host = new HeadlessHost();
        var cam = At(host, Vector3.Zero, Vector3.Zero);
        cam.orthographic = true;
        cam.orthographicSize = 5;
        // The size is half the height of the view, so a point 5 up touches the top edge even at
        // depth 100.
        Assert.Equal(1f, cam.WorldToViewportPoint(new Vector3(0, 5, 100)).Y, 4);
        var corner = cam.ScreenToWorldPoint(new Vector3(1280, 0, 0));
        // Half the width is 5 * 16 / 9 = 8.889. Pixel row 0 is the top, hence the positive y.
        Assert.Equal(new Vector3(5 * 16f / 9f, 5, 0), corner);
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_main_camera_else_the_first_enabled()
    {
        using var host = new HeadlessHost();
        // Created first on purpose: if the order of creation decided, this camera would win over
        // the tagged one.
        var other = At(host, Vector3.Zero, Vector3.Zero, "Untagged");
        var main = At(host, Vector3.Zero, Vector3.Zero);
        Assert.Same(main, Camera.Main(host.Game));
        main.Enabled = false;
        Assert.Same(other, Camera.Main(host.Game));
        // Here the whole object is switched off and not just the camera component. With the tagged
        // camera still disabled, none is left and the result is null.
        other.Object.SetActive(false);
        Assert.Null(Camera.Main(host.Game));
        main.Enabled = true;
        Assert.Same(main, Camera.Main(host.Game));
    }

    [Fact]
    public void The_screen_size_changes_the_aspect()
    {
        using var host = new HeadlessHost();
        var cam = At(host, Vector3.Zero, Vector3.Zero);
        host.Game.Screen().Resize(720, 720);
        // The vertical angle stays fixed and the width follows the screen. On a square screen half
        // the width equals half the height, so the point lands at 0.5 + 0.5 / 5.7735 = 0.5866
        // instead of 0.5487.
        Assert.Equal(0.5f + 0.5f / HalfHeight10, cam.WorldToViewportPoint(new Vector3(1, 0, 10)).X, 4);
    }
}
