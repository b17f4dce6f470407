/*
 * Drives a tank hull through a DriveRig and checks the rates, torques, brakes and hull motion that
 * Drive_Control_CS makes of its commands. A test builds a rig, changes fields of the drive in the
 * rig's callback where needed, sends left and right commands with Command, which also runs the
 * frames, and reads the drive or its Rigidbody. Commands are negative for forward on the left and
 * positive on the right, so (-1, 1) is full ahead, while both speed rates are positive going
 * forward. Hull velocity is written by hand before a command where it matters, because physics
 * changes it and a slow hull without a command parks.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class DriveControlTests
{
    // Input type 99 adds no input component, so the tests alone write the commands.
    private const int NoInput = 99;

    /// <summary>
    /// The left rate is the command with its sign turned, while the left torque keeps the command's
    /// sign: -1 gives rate 1 and torque -2000. The size of the command does not scale the torque,
    /// so 0.01 brings the same 2000 as 1, and only 0 brings none. Speed_Rate follows the faster
    /// side, whichever way it turns.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 1f, 1f, -2000f, 2000f)]
    [InlineData(-0.01f, 0.01f, 0.01f, 0.01f, -2000f, 2000f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0f, -0.5f, 0f, 2000f, 0f)]
    [InlineData(0f, -0.25f, 0f, -0.25f, 0f, -2000f)]
    public void Any_side_rate_other_than_zero_gets_the_full_torque(float left, float right, float leftRate, float rightRate, float leftTorque, float rightTorque)
    {
        using var rig = new DriveRig(NoInput);
        rig.Command(left, right);
        Assert.Equal((leftRate, rightRate), (rig.Drive.Left_Speed_Rate, rig.Drive.Right_Speed_Rate));
        Assert.Equal((leftTorque, rightTorque), (rig.Drive.Left_Torque, rig.Drive.Right_Torque));
        Assert.Equal(MathF.Max(MathF.Abs(leftRate), MathF.Abs(rightRate)), rig.Drive.Speed_Rate, 4);
    }

    /// <summary>
    /// Full drag is 150 and grows with the size of the brake value, which is limited to 1: -0.5
    /// gives 75 and -2 still gives 150. A negative value brakes the left side, a positive one the
    /// right.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 75f, 0f)]
    [InlineData(1f, 0f, 150f)]
    [InlineData(-2f, 150f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void The_turn_brake_drags_the_braked_side_only(float turnBrake, float leftDrag, float rightDrag)
    {
        using var rig = new DriveRig(NoInput);
        rig.Command(-1f, 0f, turnBrake);
        Assert.Equal((leftDrag, rightDrag), (rig.Drive.L_Brake_Drag, rig.Drive.R_Brake_Drag));
    }

    [Fact]
    public void A_pivot_turn_never_lets_the_speed_rate_pass_the_pivot_rate()
    {
        // This curve doubles the rate, so both sides at full rate would give 2. That makes the cap
        // visible: 0.3 with the pivot flag, the whole 2 without it.
        using var rig = new DriveRig(NoInput, d => d.Acceleration_Curve = Curve.Linear(0f, 0f, 1f, 2f));
        rig.Command(-1f, -1f, pivot: true);
        Assert.Equal(0.3f, rig.Drive.Speed_Rate, 5);
        rig.Command(-1f, -1f, pivot: false);
        Assert.Equal(2f, rig.Drive.Speed_Rate, 5);
    }

    /// <summary>
    /// Speeding up from 0 to 1 takes 4 s and slowing down takes 0.1 s, which is 200 and 5 frames of
    /// 0.02 s.
    /// </summary>
    [Theory]
    [InlineData(false, 4.0f)]
    [InlineData(true, 0.1f)]
    public void With_acceleration_the_rates_ramp_up_over_the_acceleration_time(bool alreadyAtSpeed, float seconds)
    {
        using var rig = new DriveRig(NoInput, d => d.Acceleration_Flag = true);
        if (alreadyAtSpeed) rig.Command(-1f, 1f, frames: 250);
        int frames = 0;
        float target = alreadyAtSpeed ? 0f : 1f;
        // The comparison is exact, so the ramp has to land on its target and not just come near
        // it; the 1000 frame limit ends the loop if it does not.
        while (rig.Drive.Right_Speed_Rate != target && frames < 1000)
        {
            // A moving hull keeps the parking brake, which zeroes the rates at once, out of it.
            rig.Body.Velocity = new Vector3(0f, 0f, 5f);
            rig.Command(alreadyAtSpeed ? 0f : -1f, alreadyAtSpeed ? 0f : 1f);
            frames++;
        }
        // The upper bound leaves room for one extra frame, which rounding in the summed steps can
        // cost.
        Assert.InRange(frames * 0.02f, seconds - 0.001f, seconds + 0.021f);
    }

    [Fact]
    public void The_brake_key_stops_ten_times_faster()
    {
        using var rig = new DriveRig(NoInput, d => d.Acceleration_Flag = true);
        rig.Command(-1f, 1f, frames: 250);
        rig.Drive.Apply_Brake = true;
        rig.Body.Velocity = new Vector3(0f, 0f, 5f);
        // Ten times the normal 10 per second is 100 per second, so 0.005 s takes off 0.5. A usual
        // frame of 0.02 s would reach 0 at once and hide the rate.
        rig.Command(0f, 0f, frameTime: 0.005f);
        Assert.Equal(0.5f, rig.Drive.Right_Speed_Rate, 4);
        rig.Command(0f, 0f, frameTime: 0.005f);
        Assert.Equal(0f, rig.Drive.Right_Speed_Rate);
    }

    /// <summary>Full forward, then an optional stop in neutral (a gear change through 0), then full reverse.</summary>
    private static DriveRig Reversing(int inputType, bool throughNeutral, out int framesToZero)
    {
        var rig = new DriveRig(NoInput, d =>
        {
            d.Acceleration_Flag = true;
            d.inputType = inputType;
        });
        if (inputType == 10) rig.Drive.SendMessage("Get_AI_CS");
        // 250 frames are 5 s, longer than the 4 s ramp, so the reversal starts from the full rate.
        rig.Command(-1f, 1f, frames: 250);
        // A moving hull keeps the parking brake, which would forget the direction, out of it.
        while (throughNeutral && rig.Drive.Right_Speed_Rate > 0f)
        {
            rig.Body.Velocity = new Vector3(0f, 0f, 5f);
            rig.Command(0f, 0f);
        }
        framesToZero = 0;
        // The body runs before the check, so the count is at least 1, even when the neutral phase
        // has already brought the rate to 0. The limit of 100 keeps a rate that never falls from
        // hanging the test. The caller owns the returned rig and disposes it.
        do
        {
            rig.Body.Velocity = new Vector3(0f, 0f, 5f);
            rig.Command(1f, -1f);
            framesToZero++;
        }
        while (rig.Drive.Right_Speed_Rate > 0f && framesToZero < 100);
        return rig;
    }

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 1)]
    public void A_player_tank_comes_to_rest_holds_for_the_switch_lag_and_then_accelerates_backwards(bool throughNeutral, int expectedFrames)
    {
        // At 10 per second a frame takes off 0.2, so a full rate needs 5 frames, or 6 if rounding
        // leaves a remainder. After neutral the rate is already 0 and the first reverse command
        // starts the hold.
        using var rig = Reversing(2, throughNeutral, out int frames);
        // At the deceleration rate (1 / 0.1 s), not ten times it, and never past 0.
        Assert.InRange(frames, expectedFrames, expectedFrames + 1);
        Assert.Equal((0f, 0f), (rig.Drive.Left_Speed_Rate, rig.Drive.Right_Speed_Rate));
        Assert.True(rig.Drive.Is_Switching_Direction);
        // After 0.4 s of full reverse command the rates must still be 0, so the hold is not cut
        // short by the command.
        rig.Command(1f, -1f, frames: 20);
        Assert.Equal((0f, 0f), (rig.Drive.Left_Speed_Rate, rig.Drive.Right_Speed_Rate));
        // One frame of the ramp is 0.02 / 4 = 0.005, so the range below allows exactly one moving
        // frame: the hold has to end on the last but one of these six.
        rig.Command(1f, -1f, frames: 6);
        Assert.False(rig.Drive.Is_Switching_Direction);
        // Then it ramps up at the acceleration rate (1 / 4 s).
        Assert.InRange(rig.Drive.Right_Speed_Rate, -0.0051f, -0.0049f);
        Assert.Equal(rig.Drive.Right_Speed_Rate, rig.Drive.Left_Speed_Rate);
    }

    [Fact]
    public void An_ai_tank_reverses_at_ten_times_the_deceleration_without_the_hold()
    {
        using var rig = Reversing(10, false, out int frames);
        // Ten times the deceleration rate brings a full rate to zero in 0.01 s, within one frame.
        Assert.Equal(1, frames);
        Assert.False(rig.Drive.Is_Switching_Direction);
        // The rate is already negative after that one frame, so it passes 0 without stopping
        // there.
        Assert.True(rig.Drive.Right_Speed_Rate < 0f);
    }

    [Fact]
    public void A_slow_tank_without_a_command_parks_and_any_command_releases_it()
    {
        using var rig = new DriveRig(NoInput);
        // A driving command comes first to release the brake, so that the parking below is a real
        // change of state.
        rig.Command(-0.5f, 0.5f);
        rig.Body.Velocity = new Vector3(0f, 0f, 0.4f);
        rig.Body.AngularVelocity = new Vector3(0f, 0.05f, 0f);
        rig.Command(0f, 0f);
        Assert.True(rig.Drive.Parking_Brake);
        Assert.Equal((RigidbodyConstraints)42, rig.Body.Constraints);
        Assert.Equal((0f, 0f), (rig.Drive.Left_Speed_Rate, rig.Drive.Right_Speed_Rate));
        rig.Command(-0.5f, 0.5f);
        Assert.False(rig.Drive.Parking_Brake);
        Assert.Equal(RigidbodyConstraints.None, rig.Body.Constraints);
    }

    /// <summary>
    /// Both limits must be met: the first row is too fast, the second spins too much, and only the
    /// third is below both.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.05f, false)]
    [InlineData(0.4f, 0.2f, false)]
    [InlineData(0.4f, 0.05f, true)]
    public void The_parking_brake_waits_for_the_hull_to_be_slow_and_still(float speed, float spin, bool parks)
    {
        using var rig = new DriveRig(NoInput);
        rig.Command(-0.5f, 0.5f);
        rig.Body.Velocity = new Vector3(speed, 0f, 0f);
        rig.Body.AngularVelocity = new Vector3(0f, spin, 0f);
        rig.Command(0f, 0f);
        Assert.Equal(parks, rig.Drive.Parking_Brake);
    }

    [Fact]
    public void Constraints_cleared_by_another_component_come_back_while_parked()
    {
        using var rig = new DriveRig(NoInput);
        rig.Command(0f, 0f, frames: 2);
        Assert.True(rig.Drive.Parking_Brake);
        // The brake is already on when the constraints are cleared, so the drive must write them
        // again while parked and not only at the moment of parking.
        rig.Body.Constraints = RigidbodyConstraints.None;
        rig.Command(0f, 0f);
        Assert.Equal((RigidbodyConstraints)42, rig.Body.Constraints);
    }

    /// <summary>
    /// A negative pitch raises the nose. The loss grows with the slope up to 45 degrees, so 22.5
    /// leaves half of 2000 and 45 leaves nothing. Direction counts too: reversing with the nose
    /// down is also climbing and loses the same, while going downhill keeps the full torque.
    /// </summary>
    [Theory]
    [InlineData(-22.5f, 1f, 1000f)]
    [InlineData(22.5f, 1f, 2000f)]
    [InlineData(-45f, 1f, 0f)]
    [InlineData(-22.5f, -1f, 2000f)]
    [InlineData(22.5f, -1f, 1000f)]
    public void The_slope_limiter_takes_torque_away_when_climbing(float pitch, float direction, float torque)
    {
        using var rig = new DriveRig(NoInput, d => d.Torque_Limitter = true);
        rig.Body.Transform.EulerAngles = new Vector3(pitch, 0f, 0f);
        // Physics must not turn the hull, or the pitch under test would change during the two
        // frames.
        rig.Body.Constraints = RigidbodyConstraints.FreezeRotation;
        // The limiter works in the physics step on the rates of the frame before.
        rig.Command(-direction, direction, frames: 2);
        Assert.Equal(torque, rig.Drive.Torque, 0);
    }

    /// <summary>
    /// The acceleration curve is empty in the three rows, yet the last one gives no warning because
    /// neither feature is on.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    [InlineData(false, false, 0)]
    public void A_missing_curve_is_replaced_by_a_ramp_only_for_a_feature_in_use(bool acceleration, bool downforce, int warnings)
    {
        using var rig = new DriveRig(NoInput, d =>
        {
            d.Acceleration_Curve = new Curve();
            d.Acceleration_Flag = acceleration;
            d.Use_Downforce = downforce;
        });
        Assert.Equal(warnings, rig.Host.Warnings.Count(w => w.Contains("'Curve' is not set correctly in 'Drive_Control_CS'.")));
        if (acceleration) Assert.Equal(0.5f, rig.Drive.Acceleration_Curve.Evaluate(0.5f), 4);
    }

    [Fact]
    public void Pause_stops_the_drive_and_the_hull_destruction_removes_it_with_its_input()
    {
        using var rig = new DriveRig(2);
        var input = rig.Drive.Input_Script!;
        Assert.IsType<Drive_Control_Input_03_Single_Stick_CS>(input);
        rig.Drive.SendMessage("Pause", true);
        Assert.False(rig.Drive.Enabled);
        rig.Drive.SendMessage("Pause", false);
        rig.Drive.SendMessage("MainBody_Destroyed_Linkage");
        // The step carries out the destruction, so the drive and its input are checked only after
        // it.
        rig.Host.Step();
        Assert.False(rig.Drive.IsAlive);
        Assert.False(input.IsAlive);
    }

    /// <summary>A static floor just below the rig's hull, inside the slip corrector's 1 m ground probe.</summary>
    private static void Ground(DriveRig rig)
    {
        rig.Body.GameObject.Layer = Layer_Settings_CS.Body_Layer;
        var floor = rig.Host.Engine.CreateObject("Floor");
        // The box is 1 m thick with its centre at -1.3, which puts its top surface at -0.8.
        floor.Transform.Position = new Vector3(0f, -1.3f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
    }

    /// <summary>
    /// The hull starts at 3 sideways and 4 forward. Under full command on the ground the sideways
    /// part goes to 0, and in the air both stay. At a rate of 0.1 only the slowing of the first
    /// step shows: 3 x 0.9 = 2.7 and 4 x 0.9 = 3.6. The idle hull is slowed in each of the ten
    /// steps: 3 x 0.9^10 = 1.046 and 4 x 0.9^10 = 1.395.
    /// </summary>
    [Theory]
    [InlineData(true, -1f, 1f, 0f, 3.5f, 5f)]
    [InlineData(false, -1f, 1f, 3f, 3.99f, 4.01f)]
    [InlineData(true, -0.1f, 0.1f, 2.7f, 3.59f, 3.61f)]
    [InlineData(true, 0f, 0f, 1.046f, 1.35f, 1.44f)]
    public void The_slip_corrector_turns_a_grounded_slide_into_the_heading_and_slows_an_idle_hull(bool ground, float left, float right, float sideways, float forwardMin, float forwardMax)
    {
        using var rig = new DriveRig(NoInput, d => d.Use_AntiSlip = true);
        if (ground) Ground(rig);
        // Off the brake it set while the rig stood; fast enough that it stays off, even for the idle hull slowed by a tenth each step.
        // The first step still sees the standing rates of 0, which slow a grounded hull once.
        rig.Drive.Parking_Brake = false;
        rig.Body.Constraints = RigidbodyConstraints.None;
        rig.Body.Velocity = new Vector3(3f, 0f, 4f);
        rig.Command(left, right, frames: 10);
        var v = rig.Body.Velocity;
        Assert.True(MathF.Abs(v.X - sideways) < 0.05f, $"velocity {v}");
        Assert.InRange(v.Z, forwardMin, forwardMax);
    }

    /// <summary>
    /// A damped step keeps nine tenths of the yaw. The second row turns on the spot with rates
    /// equal in size, which does not count as a difference, and the third has a turn brake; both
    /// keep the whole yaw.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.5f, 0f, 0.9f)]
    [InlineData(-0.3f, -0.3f, 0f, 1f)]
    [InlineData(-1f, 0f, 0.5f, 1f)]
    public void The_yaw_damper_works_only_while_the_sides_differ_without_a_turn_brake(float left, float right, float turnBrake, float kept)
    {
        using var rig = new DriveRig(NoInput);
        // This first command sets the rates, so the step after the spin is written already works
        // on them and damps just once.
        rig.Command(left, right, turnBrake);
        rig.Body.AngularVelocity = new Vector3(0.2f, 1f, 0f);
        rig.Command(left, right, turnBrake);
        Assert.InRange(rig.Body.AngularVelocity.Y, kept - 0.005f, kept + 0.0001f);
        // Only the yaw is damped; the spin about x has to stay near 0.2.
        Assert.InRange(rig.Body.AngularVelocity.X, 0.195f, 0.2001f);
    }

    [Theory]
    [InlineData(8f, 0.5f)]
    [InlineData(4f, 0.25f)]
    public void Downforce_pushes_along_the_hull_s_own_down_axis_and_grows_with_speed(float speed, float change)
    {
        using var rig = new DriveRig(NoInput, d =>
        {
            d.Use_Downforce = true;
            d.Downforce_Curve = Curve.Linear(0f, 0f, 1f, 1f);
        });
        // The roll of 30 degrees separates the hull's down axis from the world's, so a push
        // straight down would miss the expected velocity.
        rig.Body.Transform.EulerAngles = new Vector3(0f, 0f, 30f);
        rig.Body.Constraints = RigidbodyConstraints.FreezeRotation;
        var forward = rig.Body.Transform.Forward * speed;
        rig.Body.Velocity = forward;
        rig.Command(0f, 0f);
        // The first step has already changed the velocity, so it is written again and only one
        // step of downforce is measured: 25000 / 1000 x 0.02 = 0.5 at 8 m/s, and half of it at 4
        // m/s.
        rig.Body.Velocity = forward;
        rig.Command(0f, 0f);
        // 25000 at curve value 1 on a 1000 kg hull for one 0.02 s step.
        var expected = forward - rig.Body.Transform.Up * change;
        Assert.True(Vector3.Distance(expected, rig.Body.Velocity) < 0.01f, $"velocity {rig.Body.Velocity}, expected {expected}");
    }

    /// <summary>
    /// On level ground the rate falls to the real share of top speed, 1.6 / 8 = 0.2, and 0.205
    /// matches that plus one ramp step of 0.02 / 4. A pitch of 10 degrees or a pivot turn switches
    /// the pull off, and the rate stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0.205f)]
    [InlineData(10f, false, 1f)]
    [InlineData(0f, true, 1f)]
    public void The_synchroniser_pulls_the_rates_of_a_held_back_tank_down_to_its_real_speed_on_level_ground(float pitch, bool pivot, float rate)
    {
        using var rig = new DriveRig(NoInput, d =>
        {
            d.Acceleration_Flag = true;
            d.Sync_Speed_Rate = true;
        });
        rig.Body.Transform.EulerAngles = new Vector3(-pitch, 0f, 0f);
        rig.Body.Constraints = RigidbodyConstraints.FreezeRotation;
        for (int i = 0; i < 250; i++)
        {
            // The hull is held at top speed while the rate climbs, so it is never slower than the
            // rate asks and the ramp can reach 1.
            rig.Body.Velocity = rig.Body.Transform.Forward * 8f;
            rig.Command(-1f, 1f, pivot: pivot);
        }
        Assert.Equal(1f, rig.Drive.Right_Speed_Rate);
        // Held back to a fifth of its top speed: the commanded rate is 0.8 above it, beyond the 0.2 tolerance.
        rig.Body.Velocity = rig.Body.Transform.Forward * 1.6f;
        rig.Command(-1f, 1f, pivot: pivot);
        Assert.Equal(rate, rig.Drive.Right_Speed_Rate, 3);
        Assert.Equal(rate, rig.Drive.Left_Speed_Rate, 3);
    }
}
