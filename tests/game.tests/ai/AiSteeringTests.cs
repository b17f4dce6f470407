using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>The brain's drive orders from heading error, corner distance and corner sharpness, and the sums behind them.</summary>
public class AiSteeringTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly AI_CS brain;

    public AiSteeringTests()
    {
        var top = host.Engine.CreateObject("Tank");
        var hull = host.Engine.CreateObject("MainBody", top.Transform);
        brain = host.Engine.CreateObject("AI", hull.Transform).AddComponent<AI_CS>();
    }

    public void Dispose() => host.Dispose();

    // angle, corner distance, corner angle -> speed order, turn order (defaults: pivot 45, min angle 2.5, slow-down 15 m).
    [Theory]
    [InlineData(0f, 40f, 0f, 1f, 0f)] // a free straight runs at full speed
    [InlineData(2.5f, 40f, 0f, 1f, 0f)] // at the dead band's edge no turn
    [InlineData(0f, 7.5f, 180f, 0.5f, 0f)] // half the slow-down range before a reversal: half speed
    [InlineData(0f, 0f, 0f, 0f, 0f)] // distance 0: the tank must not drive forward
    [InlineData(22.5f, 40f, 0f, 0.5f, 0.5f)] // a moving turn gives up speed for turn
    [InlineData(-22.5f, 40f, 0f, 0.5f, -0.5f)] // the same to the left: same speed, turn mirrored
    [InlineData(45f, 40f, 0f, 0f, 1f)] // exactly the pivot angle is still a moving turn (at full turn nothing is left for speed)
    [InlineData(45.01f, 40f, 0f, 0f, 1f)] // just above: pivot on the spot
    [InlineData(-120f, 40f, 0f, 0f, -1f)] // far off to the left: pivot left
    [InlineData(0f, 40f, 90f, 1f, 0f)] // a sharp corner far away does not slow the tank yet
    [InlineData(0f, 3f, 30f, 0.2f, 0f)] // a 30 deg corner close by counts fully when driving straight
    public void Orders_follow_heading_error_and_corners(float angle, float distance, float corner, float speed, float turn)
    {
        brain.drivingTargetAngle = angle;
        brain.drivingTargetDistance = distance;
        brain.drivingNextCornerAngle = corner;
        brain.Auto_Drive();
        Assert.Equal(speed, brain.Speed_Order, 3);
        Assert.Equal(turn, brain.Turn_Order, 3);
    }

    [Fact]
    public void Speed_is_capped_by_the_current_rate_and_bad_inputs_give_no_orders()
    {
        brain.currentMaxSpeedRate = 0.6f;
        brain.drivingTargetAngle = 0f;
        brain.drivingTargetDistance = 40f;
        brain.drivingNextCornerAngle = 0f;
        brain.Auto_Drive();
        Assert.Equal(0.6f, brain.Speed_Order, 3);

        brain.drivingTargetAngle = float.NaN;
        brain.Auto_Drive();
        Assert.Equal(0f, brain.Speed_Order);
        Assert.Equal(0f, brain.Turn_Order);
        brain.drivingTargetAngle = 10f;
        brain.drivingTargetDistance = float.NaN;
        brain.drivingNextCornerAngle = float.NaN;
        brain.Auto_Drive();
        Assert.True(float.IsFinite(brain.Speed_Order) && float.IsFinite(brain.Turn_Order));
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 1f, 45f)]
    [InlineData(-1f, 1f, -45f)]
    [InlineData(0f, -1f, 180f)] // straight behind counts as right
    [InlineData(0f, 0f, 0f)] // on the spot: no angle, no NaN
    [InlineData(1e-16f, 0f, 0f)]
    [InlineData(3e-8f, 1e38f, 0f)]
    public void Heading_error_is_signed_and_never_NaN(float x, float z, float expected) =>
        Assert.Equal(expected, AI_Steering.Heading_Error(new Vector3(x, 5f, z)), 3);

    [Fact]
    public void Corner_angle_is_clamped_and_guards_zero_legs()
    {
        // Nearly collinear legs put the cosine a hair past -1 in floats; the angle must still be 0.
        var a = new Vector3(-1000.1f, 0f, 0.0001f);
        var c = new Vector3(0.3f, 0f, 0f);
        var b = new Vector3(1234.7f, 0f, -0.0001f);
        Assert.Equal(0f, AI_Steering.Corner_Angle(a, c, b), 1);
        Assert.Equal(180f, AI_Steering.Corner_Angle(b, c, b), 1);
        Assert.Equal(90f, AI_Steering.Corner_Angle(new Vector3(0, 0, -5), Vector3.Zero, new Vector3(5, 0, 0)), 2);
        Assert.Equal(180f, AI_Steering.Corner_Angle(c, c, b));
    }

    [Theory]
    [InlineData(0f, 5f, 64f)] // the tank is on the agent: run
    [InlineData(2.5f, 5f, 32f)]
    [InlineData(5f, 5f, 0f)] // a lead ahead: wait
    [InlineData(0f, 0f, 0f)] // no lead at all: hold, no division by zero
    [InlineData(3f, -1f, 0f)]
    public void Agent_speed_guards_a_zero_lead(float distance, float lead, float expected) =>
        Assert.Equal(expected, AI_Steering.Agent_Speed(distance, lead, 64f), 3);

    [Theory]
    [InlineData(4.5f, 9f, 0.25f)]
    [InlineData(20f, 9f, 1f)]
    [InlineData(3f, 0f, 0f)] // a drive with no top speed counts as standing
    [InlineData(3f, float.NaN, 0f)]
    public void Speed_share_guards_a_zero_top_speed(float speed, float max, float expected) =>
        Assert.Equal(expected, AI_Steering.Speed_Share(speed, max), 3);
}
