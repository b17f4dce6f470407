/*
 * Checks the pure functions of Ballistics, which need no host: Elevation for the gun angle,
 * Flight_Time, and Led_Point for a moving target. Range and Height work out the drag-free
 * trajectory independently, so an angle from Elevation is put back into them and must give the
 * distance or height asked for.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class BallisticsTests
{
    /// <summary>
    /// Negative because it points down, so Range divides by -G and Height adds the gravity term.
    /// </summary>
    private const float G = -9.81f;

    /// <summary>Flat-ground range of a shell launched at an angle: v²·sin 2θ / g.</summary>
    private static float Range(float velocity, float degrees) => velocity * velocity * MathF.Sin(2f * degrees * Maths.Deg2Rad) / -G;

    /// <summary>Height of the drag-free trajectory over a horizontal distance.</summary>
    private static float Height(float velocity, float degrees, float d)
    {
        float r = degrees * Maths.Deg2Rad;
        float c = velocity * MathF.Cos(r);
        return d * MathF.Tan(r) + G * d * d / (2f * c * c);
    }

    [Theory]
    [InlineData(100f, 500f)]
    [InlineData(100f, 1000f)]
    [InlineData(500f, 2000f)]
    [InlineData(250f, 5000f)]
    [InlineData(1000f, 50f)]
    public void On_flat_ground_both_arcs_carry_the_shell_exactly_as_far_as_the_target(float velocity, float range)
    {
        // Two angles reach the same point on flat ground, one on each side of 45°, and they add up
        // to 90°.
        float low = Ballistics.Elevation(range, 0f, velocity, G, upperCourse: false);
        float high = Ballistics.Elevation(range, 0f, velocity, G, upperCourse: true);
        Assert.InRange(low, 0f, 45f);
        Assert.InRange(high, 45f, 90f);
        Assert.Equal(range, Range(velocity, low), range * 0.01f);
        Assert.Equal(range, Range(velocity, high), range * 0.01f);
    }

    [Fact]
    public void A_target_500_away_at_100_per_second_needs_14_7_or_75_3_degrees()
    {
        // sin 2θ = 500 · 9.81 / 100² = 0.4905, so 2θ is 29.4° or 150.6°, and θ is 14.7° or 75.3°.
        Assert.Equal(14.7f, Ballistics.Elevation(500f, 0f, 100f, G, false), 1);
        Assert.Equal(75.3f, Ballistics.Elevation(500f, 0f, 100f, G, true), 1);
    }

    [Theory]
    [InlineData(300f, 40f)]
    [InlineData(800f, -60f)]
    [InlineData(150f, 100f)]
    public void Targets_above_and_below_lie_on_the_solved_trajectory(float d, float h)
    {
        foreach (bool upper in new[] { false, true })
        {
            float theta = Ballistics.Elevation(d, h, 120f, G, upper);
            Assert.Equal(h, Height(120f, theta, d), 0.5f);
        }
    }

    [Theory]
    // Out of reach: the longest shot toward the target, 45° on the flat, half the slope higher uphill.
    [InlineData(5000f, 0f, 100f, G, 45f)]
    [InlineData(3000f, 3000f, 100f, G, 67.5f)]
    // Straight above the gun.
    [InlineData(0f, 50f, 100f, G, 45f)]
    // No muzzle speed or no gravity: straight at the target.
    [InlineData(100f, 10f, 0f, G, 5.7106f)]
    [InlineData(100f, 10f, -5f, G, 5.7106f)]
    [InlineData(100f, -10f, 300f, 0f, -5.7106f)]
    public void Unreachable_or_degenerate_shots_get_a_sensible_finite_angle(float d, float h, float velocity, float gravity, float expected)
    {
        float theta = Ballistics.Elevation(d, h, velocity, gravity, false);
        // Checked first because a square root of a negative number or a division by zero would
        // give NaN or infinity. 5.7106° is the arctangent of 10 / 100, the straight line to the
        // target.
        Assert.True(float.IsFinite(theta));
        Assert.Equal(expected, theta, 2);
    }

    [Fact]
    public void A_target_crossing_at_10_per_second_500_away_is_led_by_5_for_a_1000_per_second_shell()
    {
        // With gravity 0 the shell flies straight: 500 / 1000 = 0.5 s, in which the target moves
        // 10 · 0.5 = 5.
        var led = Ballistics.Led_Point(Vector3.Zero, new Vector3(0f, 0f, 500f), new Vector3(10f, 0f, 0f), 1000f, 0f, false);
        Assert.Equal(5f, led.X, 0.05f);
    }

    [Theory]
    [InlineData(0f, 0f, -40f)]
    [InlineData(0f, 0f, 40f)]
    [InlineData(15f, 0f, 0f)]
    [InlineData(-20f, 0f, 30f)]
    public void The_led_point_is_where_the_target_arrives_when_the_shell_does(float vx, float vy, float vz)
    {
        var muzzle = new Vector3(0f, 2f, 0f);
        var target = new Vector3(50f, 0f, 900f);
        var velocity = new Vector3(vx, vy, vz);
        var led = Ballistics.Led_Point(muzzle, target, velocity, 300f, G, false);
        // The lead depends on the flight time and the flight time on the led point. Working out
        // the time to the result again shows that the two agree, whether the target approaches,
        // recedes or crosses.
        float flight = Ballistics.Flight_Time(muzzle, led, 300f, G, false);
        Assert.True(Vector3.Distance(led, target + velocity * flight) < 0.05f, $"led {led}, target then {target + velocity * flight}");
    }

    [Fact]
    public void Without_muzzle_speed_there_is_no_lead()
    {
        var target = new Vector3(0f, 0f, 500f);
        Assert.Equal(target, Ballistics.Led_Point(Vector3.Zero, target, new Vector3(10f, 0f, 0f), 0f, G, false));
        // Zero speed must give a time of 0 and not a division by zero, which leaves the target
        // point unmoved.
        Assert.Equal(0f, Ballistics.Flight_Time(Vector3.Zero, target, 0f, G, false));
    }
}
