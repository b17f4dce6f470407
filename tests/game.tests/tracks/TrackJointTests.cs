/*
 * Tests that a track link, after one step, lies midway between the facing ends of two pieces and
 * is turned halfway between them. The hull is moved and turned and the track frame is turned and
 * scaled, so a mix-up of local and world space would show in the result.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class TrackJointTests
{
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 1f)]
    [InlineData(true, 1.5f)]
    [InlineData(false, 0.8f)]
    public void A_link_sits_halfway_between_the_facing_ends_of_its_pieces_however_the_tank_is_turned(bool underBase, float frameScale)
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var hull = e.CreateObject("Hull");
        hull.Transform.Position = new Vector3(12f, 3f, -40f);
        hull.Transform.Rotation = Euler.ToQuaternion(new Vector3(8f, 130f, -5f));
        var track = e.CreateObject("Static_Track", hull.Transform);
        track.Transform.LocalPosition = new Vector3(-1.2f, 0.4f, 0.3f);
        track.Transform.LocalRotation = Euler.ToQuaternion(new Vector3(0f, 0f, 90f));
        track.Transform.LocalScale = new Vector3(frameScale);
        var back = e.CreateObject("Piece_0", track.Transform).Transform;
        back.LocalPosition = new Vector3(0.3f, 0f, 1.1f);
        back.LocalEulerAngles = new Vector3(0f, 20f, 270f);
        var front = e.CreateObject("Piece_1", track.Transform).Transform;
        front.LocalPosition = new Vector3(0.35f, 0f, 1.29f);
        front.LocalEulerAngles = new Vector3(0f, 35f, 270f);
        // The link hangs either under its own back piece or beside it under the track; its place
        // in the world must be the same.
        var link = e.CreateObject("Track_Joint", underBase ? back : track.Transform);
        var joint = link.AddComponent<Track_Joint_CS>();
        (joint.Base_Transform, joint.Front_Transform, joint.Joint_Offset) = (back, front, 0.1f);

        host.Step();
        // The offset counts in world units: in a frame scaled by 1.5 it stays 0.1 and does not
        // become 0.15.
        var expected = (back.Position + back.Forward * 0.1f + front.Position - front.Forward * 0.1f) * 0.5f;
        Assert.True(Vector3.Distance(expected, link.Transform.Position) < 1e-4f, $"the link is at {link.Transform.Position}, not {expected}");
        var rotation = Quaternion.Slerp(back.Rotation, front.Rotation, 0.5f);
        // A quaternion and its negative describe the same rotation, so the dot product may be near
        // 1 or near -1.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, link.Transform.Rotation)) > 0.99999f, $"the link turned to {link.Transform.Rotation}, not {rotation}");
    }
}
