/*
 * Proves that flipping z for a right-handed renderer leaves the picture unchanged. ToDevice takes
 * an already mirrored point through the mirrored view and the projection, and the tests compare
 * the result with what the game's left-handed camera should show. Models, points, directions and
 * triangle winding are covered, since all of them have to flip together for the image to stay
 * right.
 */
using System.Numerics;
using Tankbattle.Platform.Raylib;

namespace Tankbattle.Platform.Tests;

public class RightHandedMirrorTests
{
    /// <summary>
    /// The 60° field of view must match the one given to the camera in the pose test, or the device
    /// coordinates there would differ in scale.
    /// </summary>
    private static readonly Matrix4x4 Projection = GlProjection.Perspective(60f, 16f / 9f, 0.3f, 100f);

    /// <summary>A point in the game's world, through the mirrored view and the projection, to normalised device coordinates.</summary>
    private static Vector3 ToDevice(Vector3 mirroredWorld, Matrix4x4 gameWorldToCamera)
    {
        // System.Numerics multiplies row vectors from the left, so the view comes first in the
        // product and the projection second.
        var clip = Vector4.Transform(new Vector4(mirroredWorld, 1f), RightHandedMirror.View(gameWorldToCamera) * Projection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    private static Matrix4x4 CameraAt(Vector3 position, Quaternion rotation)
    {
        // Rotation before translation turns the camera in place; the inverse of that pose takes
        // world points into camera space.
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), out var inv);
        return inv;
    }

    [Fact]
    public void A_node_turned_90_degrees_about_y_faces_right_on_screen()
    {
        var node = Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(0f, 90f, 0f)) * Matrix4x4.CreateTranslation(0f, 0f, 10f);
        var model = RightHandedMirror.Model(node);
        var camera = CameraAt(Vector3.Zero, Quaternion.Identity);
        var centre = ToDevice(Vector3.Transform(Vector3.Zero, model), camera);
        // The local point is passed in unmirrored, so Model has to carry the flip itself. The turn
        // takes local +z to world +x, which puts the nose at (1, 0, 10) in the game's world.
        var nose = ToDevice(Vector3.Transform(Vector3.UnitZ, model), camera);
        Assert.Equal(0f, centre.X, 4);
        Assert.True(nose.X > centre.X + 0.01f, $"the nose should be right of the centre: {nose} vs {centre}");
        Assert.Equal(centre.Y, nose.Y, 4);
    }

    public static TheoryData<Vector3, Vector3> CameraPoses => new()
    {
        { Vector3.Zero, Vector3.Zero },
        { new Vector3(4f, 3f, -6f), new Vector3(20f, 35f, 0f) },
        { new Vector3(-2f, 8f, 5f), new Vector3(60f, 200f, 10f) },
    };

    [Theory]
    [MemberData(nameof(CameraPoses))]
    public void The_mirror_keeps_left_right_up_down_and_depth_as_the_game_camera_sees_them(Vector3 position, Vector3 euler)
    {
        using var host = new HeadlessHost();
        var go = host.Engine.CreateObject("Eye");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        var world = cam.WorldToCameraMatrix;
        foreach (var p in new[] { new Vector3(1f, 2f, 8f), new Vector3(-3f, -1f, 15f), new Vector3(0.5f, 0.2f, 3f) })
        {
            // The points are given relative to the camera, with z as the distance ahead. Depths of
            // 3, 8 and 15 stay between the clip planes whatever the pose.
            var target = position + Vector3.Transform(p, go.Transform.Rotation);
            var viewport = cam.WorldToViewportPoint(target);
            var device = ToDevice(RightHandedMirror.Point(target), world);
            // Viewport coordinates run from 0 to 1 and device coordinates from −1 to 1, so 0.5
            // maps to 0.
            Assert.Equal(viewport.X * 2f - 1f, device.X, 3);
            Assert.Equal(viewport.Y * 2f - 1f, device.Y, 3);
            Assert.InRange(device.Z, -1f, 1f);
        }
    }

    [Fact]
    public void Mirrored_winding_makes_front_faces_counter_clockwise_on_screen()
    {
        // A triangle facing the camera (its front points at −z, towards the eye at the origin).
        var a = new Vector3(0f, 1f, 5f);
        var b = new Vector3(1f, -1f, 5f);
        var c = new Vector3(-1f, -1f, 5f);
        // Guards the fixture: (1, −2, 0) × (−1, −2, 0) has z = −4, towards the eye. If the
        // triangle faced away, the result below would mean the opposite.
        Assert.True(Vector3.Cross(b - a, c - a).Z < 0f, "the fixture must face the camera");
        var tris = RightHandedMirror.Winding(new[] { 0, 1, 2 });
        var model = RightHandedMirror.Model(Matrix4x4.Identity);
        var camera = CameraAt(Vector3.Zero, Quaternion.Identity);
        var corners = new[] { a, b, c };
        var p = tris.Select(i => ToDevice(Vector3.Transform(corners[i], model), camera)).ToArray();
        // Twice the signed area on screen, positive for counter-clockwise corners with y pointing
        // up.
        float area = (p[1].X - p[0].X) * (p[2].Y - p[0].Y) - (p[2].X - p[0].X) * (p[1].Y - p[0].Y);
        Assert.True(area > 0f, "the library draws counter-clockwise triangles as front faces");
    }

    [Fact]
    public void Points_and_directions_flip_only_z()
    {
        Assert.Equal(new Vector3(1f, 2f, -3f), RightHandedMirror.Point(new Vector3(1f, 2f, 3f)));
        Assert.Equal(new Vector3(0f, -1f, 1f), RightHandedMirror.Direction(new Vector3(0f, -1f, -1f)));
        // Swapping the last two indices of each triple reverses its winding, which makes up for
        // the reversal caused by the mirror.
        Assert.Equal(new[] { 0, 2, 1, 3, 5, 4 }, RightHandedMirror.Winding(new[] { 0, 1, 2, 3, 4, 5 }));
    }
}
