/*
 * Pins down the conventions of the maths helpers: Euler angles in degrees, angle steps, damping,
 * look rotations, curves and the seeded random source. The tests share no state and feed fixed
 * values to the helpers. Results that carry rounding are compared with a tolerance or to a few
 * decimals.
 */
using System.Numerics;
using Tankbattle.Platform;

namespace Tankbattle.Platform.Tests;

public class MathsTests
{
    public static TheoryData<float, float, float> EulerCases => new()
    {
        { 0f, 0f, 0f },
        { 30f, 45f, 60f },
        { 350f, 10f, 200f },
        { 80f, 270f, 15f },
        { 300f, 180f, 90f },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_round_trip_in_zero_to_360(float x, float y, float z)
    {
        var back = Euler.ToEuler(Euler.ToQuaternion(x, y, z));
        var again = Euler.ToQuaternion(back);
        // A quaternion and its negative are the same rotation, so only the size of the dot product
        // counts.
        Assert.True(MathF.Abs(Quaternion.Dot(again, Euler.ToQuaternion(x, y, z))) > 0.9999f);
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 359.9999f);
        // Past a pitch of 90 the same rotation has a second set of angles, such as (100, 0, 0) and
        // (80, 180, 180), so the exact angles are compared only outside that range.
        if (x < 90f || x > 270f)
        {
            Assert.Equal(x, back.X, 2);
            Assert.Equal(y, back.Y, 2);
            Assert.Equal(z, back.Z, 2);
        }
    }

    [Fact]
    public void A_positive_x_rotation_lowers_the_forward_axis_and_yaw_turns_it_right()
    {
        var pitched = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(10f, 0f, 0f));
        Assert.True(pitched.Y < 0f);
        var yawed = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(0f, 90f, 0f));
        Assert.Equal(1f, yawed.X, 4);
        // Roll is applied first: a rolled-then-yawed node keeps its forward on the yaw.
        var both = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(0f, 90f, 45f));
        // With the yaw first, the roll would then tilt the forward axis and leave X at about 0.71.
        Assert.Equal(1f, both.X, 4);
    }

    /// <summary>
    /// The difference b - a is brought within half a turn: 350 - 10 = 340 becomes -20, and -270 -
    /// 90 = -360 becomes 0. An exact half turn comes out as +180 here.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(90f, -270f, 0f)]
    public void DeltaAngle_is_the_shortest_signed_turn(float a, float b, float expected) =>
        Assert.Equal(expected, Maths.DeltaAngle(a, b), 3);

    [Fact]
    public void Angle_helpers_move_the_short_way_and_stop_at_the_target()
    {
        // The short way from 5 to 340 is 25 degrees down, so a step of 10 gives -5, which wraps to
        // 355.
        Assert.Equal(355f, Euler.Wrap360(Maths.MoveTowardsAngle(5f, 340f, 10f)), 3);
        // Only 5 degrees remain, so the step of 10 is cut short at the target.
        Assert.Equal(340f, Maths.MoveTowardsAngle(345f, 340f, 10f), 3);
        Assert.Equal(0f, Euler.Wrap360(Maths.LerpAngle(350f, 10f, 0.5f)), 3);
        Assert.Equal(90f, Maths.Angle(Vector3.UnitX, Vector3.UnitZ), 3);
        // A zero vector has no direction; the result must be exactly 0 and not NaN.
        Assert.Equal(0f, Maths.Angle(Vector3.Zero, Vector3.UnitZ));
        // Z to X is a positive quarter turn about +Y, so the flipped axis makes it negative.
        Assert.Equal(-90f, Maths.SignedAngle(Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY), 3);
    }

    [Fact]
    public void Smooth_damping_converges_without_overshooting()
    {
        float x = 0f, vel = 0f, angle = 350f, angleVel = 0f;
        float max = 0f;
        for (int i = 0; i < 200; i++)
        {
            // The ref velocity carries the speed from step to step, so each damped value needs its
            // own. The 200 steps cover 4 seconds, over 13 times the smoothing time.
            x = Maths.SmoothDamp(x, 10f, ref vel, 0.3f, 0.02f);
            max = MathF.Max(max, x);
            angle = Maths.SmoothDampAngle(angle, 20f, ref angleVel, 0.3f, 0.02f);
        }
        Assert.Equal(10f, x, 2);
        Assert.True(max <= 10f);
        Assert.Equal(20f, Euler.Wrap360(angle), 1);
    }

    [Fact]
    public void LookRotation_points_forward_along_the_direction()
    {
        var dir = Vector3.Normalize(new Vector3(1f, 0.5f, -2f));
        var q = Maths.LookRotation(dir, Vector3.UnitY);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        Assert.True(Vector3.Distance(dir, f) < 1e-4f);
        // The forward axis alone leaves the roll open; this rules out an upside-down result.
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0f);
    }

    [Fact]
    public void Curves_interpolate_by_their_tangents_and_hold_outside_the_keys()
    {
        var ramp = new Curve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));
        // Slopes of 1 at both keys make the curve a straight line, so the value equals the time.
        foreach (var t in new[] { 0f, 0.25f, 0.5f, 0.9f, 1f }) Assert.Equal(t, ramp.Evaluate(t), 5);
        Assert.Equal(0f, ramp.Evaluate(-3f));
        Assert.Equal(1f, ramp.Evaluate(7f));
        Assert.Equal(0f, new Curve().Evaluate(0.5f));

        var recoil = new Curve(new Keyframe(0f, 0f, 11f, 11f), new Keyframe(0.2f, 1f, 0.0189537f, 0.0189537f), new Keyframe(1f, 0f, -0.02f, -0.02f));
        Assert.Equal(1f, recoil.Evaluate(0.2f), 5);
        // The steep slope of 11 at the first key lifts the halfway value above the 0.5 of a
        // straight line.
        Assert.True(recoil.Evaluate(0.1f) > 0.5f);
        Assert.True(recoil.Evaluate(0.6f) is > 0f and < 1f);
    }

    [Fact]
    public void The_seeded_random_source_repeats_for_a_seed_and_stays_in_range()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var c = new RandomSource(43);
        var sa = Enumerable.Range(0, 100).Select(_ => a.Range(-1f, 1f)).ToList();
        var sb = Enumerable.Range(0, 100).Select(_ => b.Range(-1f, 1f)).ToList();
        var sc = Enumerable.Range(0, 100).Select(_ => c.Range(-1f, 1f)).ToList();
        Assert.Equal(sa, sb);
        Assert.NotEqual(sa, sc);
        Assert.All(sa, v => Assert.InRange(v, -1f, 1f));
        // The upper bound is left out for integers, so 6 must not appear; 1000 draws are plenty to
        // meet 3, 4 and 5.
        var ints = Enumerable.Range(0, 1000).Select(_ => a.Range(3, 6)).ToHashSet();
        Assert.Equal(new HashSet<int> { 3, 4, 5 }, ints);
    }
}
