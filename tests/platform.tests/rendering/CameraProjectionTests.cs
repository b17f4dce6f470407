/*
 * Checks that a Camera's conversions between world points, screen points and rays agree with each
 * other and with hand-worked pixel positions. MakeCamera sets up a camera on a headless host whose
 * screen measures 1280 by 720. A screen point holds pixels in x and y and the depth ahead of the
 * camera in z, which is what lets ScreenToWorldPoint undo WorldToScreenPoint.
 */
using System.Numerics;

namespace Tankbattle.Platform.Tests;

public class CameraProjectionTests
{
    /// <summary>
    /// Sets both the orthographic size and the field of view whichever projection is chosen, so
    /// callers switch with the one flag.
    /// </summary>
    private static Camera MakeCamera(HeadlessHost host, bool orthographic, RectangleF rect, Vector3 position, Vector3 euler)
    {
        var go = host.Engine.CreateObject("Eye");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 8f;
        cam.FieldOfView = 50f;
        cam.Rect = rect;
        return cam;
    }

    /// <summary>
    /// Each projection is tried with a viewport over the full screen and with one over part of it,
    /// where a forgotten offset or scale would show.
    /// </summary>
    public static TheoryData<bool, float, float, float, float> Views => new()
    {
        { false, 0f, 0f, 1f, 1f },
        { false, 0.5f, 0.25f, 0.5f, 0.5f },
        { true, 0f, 0f, 1f, 1f },
        { true, 0.1f, 0.6f, 0.3f, 0.4f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void World_to_screen_and_back_and_the_screen_ray_meet_the_same_point(bool ortho, float x, float y, float w, float h)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(host, ortho, new RectangleF(x, y, w, h), new Vector3(3f, 4f, -10f), new Vector3(15f, 30f, 5f));
        var points = new[] { new Vector3(3f, 2f, 0f), new Vector3(-1f, 6f, 4f), new Vector3(8f, -2f, 12f) };
        foreach (var p in points)
        {
            var s = cam.WorldToScreenPoint(p);
            Assert.True(s.Z > 0f, $"{p} should lie in front of the camera");
            var back = cam.ScreenToWorldPoint(s);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
            var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            // The distance along the ray to the spot nearest p. This is right only for a direction
            // of unit length, so a ray that is not normalised fails the check too.
            float along = Vector3.Dot(p - ray.Origin, ray.Direction);
            Assert.True(Vector3.Distance(ray.GetPoint(along), p) < 1e-3f, $"the ray through {s} misses {p}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screen_positions_count_from_the_bottom_left_corner(bool ortho)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(host, ortho, new RectangleF(0f, 0f, 1f, 1f), Vector3.Zero, Vector3.Zero);
        // A point straight ahead lands in the middle of the screen, at half of 1280 and half of
        // 720.
        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        Assert.Equal(640f, centre.X, 3);
        Assert.Equal(360f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 3);
        var above = cam.WorldToScreenPoint(new Vector3(0f, 2f, 10f));
        var right = cam.WorldToScreenPoint(new Vector3(2f, 0f, 10f));
        Assert.True(above.Y > 360f && Math.Abs(above.X - 640f) < 1e-3f, $"up should be higher on screen, got {above}");
        Assert.True(right.X > 640f && Math.Abs(right.Y - 360f) < 1e-3f, $"right should be right on screen, got {right}");
        // The bottom-left pixel's ray leans left and down.
        var corner = cam.ScreenPointToRay(Vector2.Zero);
        // Orthographic rays run parallel and differ in where they start; perspective rays differ
        // in where they point.
        if (ortho) Assert.True(corner.Origin.X < 0f && corner.Origin.Y < 0f);
        else Assert.True(corner.Direction.X < 0f && corner.Direction.Y < 0f);
    }

    [Fact]
    public void The_vertical_field_of_view_spans_the_viewport_height()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(host, false, new RectangleF(0f, 0f, 1f, 1f), Vector3.Zero, Vector3.Zero);
        cam.FieldOfView = 90f;
        // At 90° the top edge at depth d sits d above the axis.
        Assert.Equal(720f, cam.WorldToScreenPoint(new Vector3(0f, 5f, 5f)).Y, 2);
        // Sideways the scale is the same 360 pixels, not half the width, so this point lands at
        // 1000 and not on the edge at 1280.
        Assert.Equal(640f + 360f, cam.WorldToScreenPoint(new Vector3(5f, 0f, 5f)).X, 2);
    }

    [Fact]
    public void A_point_behind_the_camera_has_a_negative_depth()
    {
        using var host = new HeadlessHost();
        // A yaw of 90 degrees turns the camera to look along +x, which puts x 5 ahead of it and x
        // -5 behind.
        var cam = MakeCamera(host, false, new RectangleF(0f, 0f, 1f, 1f), Vector3.Zero, new Vector3(0f, 90f, 0f));
        Assert.True(cam.WorldToScreenPoint(new Vector3(-5f, 0f, 0f)).Z < 0f);
        Assert.Equal(5f, cam.WorldToScreenPoint(new Vector3(5f, 0f, 0f)).Z, 3);
    }
}
