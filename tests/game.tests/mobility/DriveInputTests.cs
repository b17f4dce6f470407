/*
 * Drives one tank in a headless rig under the different input types and checks the track rates,
 * brakes and flags that come out. Hold selects the tank, swaps in a Device that reports the wanted
 * keys or axes, and steps the frames; Press builds separate key strokes out of Hold. Forward is
 * negative on the left track and positive on the right, so (-1, 1) is full ahead and two rates of
 * the same sign turn the tank on the spot. A positive turn brake belongs to a right turn, a
 * negative one to a left turn. The computer driver takes its orders from an AI_CS instead of a
 * device.
 */
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class DriveInputTests
{
    private sealed class Device(Action<InputSnapshot> fill) : IInputDevice
    {
        public void Poll(InputSnapshot snapshot)
        {
            // Clearing first means a snapshot holds only what fill sets, so a key left out of the
            // next Hold counts as let go.
            snapshot.Reset();
            fill(snapshot);
        }
    }

    /// <summary>
    /// Pivot turns are off unless a test asks for them, so a standing tank then turns about its
    /// braked inner track.
    /// </summary>
    private static DriveRig Rig(int inputType, bool pivot = false) => new(inputType, d => d.Allow_Pivot_Turn = pivot);

    /// <summary>Selects the rig's tank so its input runs, holds the device state and runs frames.</summary>
    private static void Hold(DriveRig rig, Action<InputSnapshot> fill, int frames = 1)
    {
        // Without this message the input reads nothing and the rates stay at zero, as the test of
        // the unselected tank shows.
        rig.Drive.SendMessage("Selected", true);
        rig.Host.Engine.Input.Device = new Device(fill);
        rig.Host.Step(frames);
    }

    /// <summary>
    /// Presses the key for one frame and lets it go for one frame, times over. Without the empty
    /// frame between, the key would simply stay down and count as one long press.
    /// </summary>
    private static void Press(DriveRig rig, int key, int times)
    {
        for (int i = 0; i < times; i++)
        {
            Hold(rig, s => s.Keys[key] = true);
            Hold(rig, _ => { });
        }
    }

    /// <summary>
    /// The rate is the step over four: five presses of W stop at step 4 and give 4 / 4 = 1, three
    /// of S stop at step -2 and give -2 / 4 = -0.5, one of W gives 0.25.
    /// </summary>
    [Theory]
    [InlineData("w", 5, 4, 1f)]
    [InlineData("s", 3, -2, -0.5f)]
    [InlineData("w", 1, 1, 0.25f)]
    public void Gear_steps_stop_at_four_forward_and_two_back_and_stay_when_released(string key, int presses, int step, float rate)
    {
        using var rig = Rig(0);
        Press(rig, key[0], presses);
        Assert.Equal(step, rig.Drive.Current_Step);
        // Ten frames with nothing held: the gear keeps driving the tank, where the held keys of
        // input type 1 stop it at once.
        Hold(rig, _ => { }, 10);
        Assert.Equal((-rate, rate), (rig.Drive.L_Input_Rate, rig.Drive.R_Input_Rate));
        Assert.False(rig.Drive.Stop_Flag);
    }

    [Fact]
    public void The_brake_key_returns_to_step_zero_and_brakes_while_held()
    {
        using var rig = Rig(0);
        Press(rig, 'w', 3);
        // From step 3 a single frame of the brake key is enough to reach step 0, without shifting
        // down gear by gear.
        Hold(rig, s => s.Keys['x'] = true);
        Assert.Equal(0, rig.Drive.Current_Step);
        Assert.True(rig.Drive.Apply_Brake);
        Assert.True(rig.Drive.Stop_Flag);
        Hold(rig, _ => { });
        Assert.False(rig.Drive.Apply_Brake);
    }

    [Fact]
    public void The_right_key_held_drives_the_left_side_and_ramps_the_right_brake()
    {
        using var rig = Rig(1);
        Hold(rig, st => st.Keys['d'] = true);
        // Left at full ahead and right at zero makes a right turn about the right track.
        Assert.Equal((-1f, 0f), (rig.Drive.L_Input_Rate, rig.Drive.R_Input_Rate));
        // Taken after one frame and compared after five more: the brake must already have begun in
        // the first frame and must not fall while the key stays down.
        float first = rig.Drive.Turn_Brake_Rate;
        Hold(rig, st => st.Keys['d'] = true, 5);
        Assert.InRange(first, 0.01f, 1f);
        Assert.True(rig.Drive.Turn_Brake_Rate >= first);
        Assert.False(rig.Drive.Pivot_Turn_Flag);
    }

    // Held keys drive while held and stop when let go; the touch stick plays no part in it.
    [Theory]
    [InlineData("w", -1f, 1f)]
    [InlineData("s", 1f, -1f)]
    [InlineData("ws", 0f, 0f)]
    public void The_held_keys_drive_while_held_and_stop_when_let_go(string keys, float left, float right)
    {
        using var rig = Rig(1);
        // The stick is static state, pushed fully ahead here so that any influence would show:
        // with W and S both down the rates must still be 0. The finally block puts it back, or it
        // would leak into other tests.
        Halvard_UIMobileButtons.JoyY = 1f;
        try
        {
            Hold(rig, st =>
            {
                foreach (char k in keys) st.Keys[k] = true;
            });
            Assert.Equal((left, right), (rig.Drive.L_Input_Rate, rig.Drive.R_Input_Rate));
            Hold(rig, _ => { });
            Assert.True(rig.Drive.Stop_Flag);
        }
        finally
        {
            Halvard_UIMobileButtons.JoyY = 0f;
        }
    }

    [Fact]
    public void The_right_key_on_a_standing_tank_that_may_pivot_turns_on_the_spot()
    {
        using var rig = Rig(1, pivot: true);
        Hold(rig, st => st.Keys['d'] = true);
        // Equal signs mean opposite directions: the left track goes ahead at 0.3 and the right one
        // back at 0.3, so the tank turns right.
        Assert.Equal((-0.3f, -0.3f), (rig.Drive.L_Input_Rate, rig.Drive.R_Input_Rate));
        Assert.True(rig.Drive.Pivot_Turn_Flag);
    }

    [Fact]
    public void The_touch_stick_pushed_right_on_a_standing_tank_that_may_pivot_turns_on_the_spot()
    {
        using var rig = Rig(3, pivot: true);
        Halvard_UIMobileButtons.JoyH = 1f;
        try
        {
            // No key or axis is held, so the turn can only come from the static stick.
            Hold(rig, _ => { });
            Assert.Equal((-0.3f, -0.3f), (rig.Drive.L_Input_Rate, rig.Drive.R_Input_Rate));
            Assert.True(rig.Drive.Pivot_Turn_Flag);
        }
        finally
        {
            Halvard_UIMobileButtons.JoyH = 0f;
        }
    }

    /// <summary>
    /// Full reverse is halved to (0.5, -0.5). With a sideways push the inner track gets 0 and the
    /// push becomes the turn brake: 0.2 ahead with -0.7 sideways gives (0, 0.2) and a brake of
    /// -0.7.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0.5f, -0.5f, 0f)]
    [InlineData(1f, 0f, -1f, 1f, 0f)]
    [InlineData(1f, 0.5f, -1f, 0f, 0.5f)]
    [InlineData(0.2f, -0.7f, 0f, 0.2f, -0.7f)]
    public void The_single_stick_limits_reversing_to_half_and_brakes_by_its_sideways_push(float vertical, float horizontal, float left, float right, float brake)
    {
        using var rig = Rig(2);
        Hold(rig, s =>
        {
            s.VirtualAxes["Vertical"] = vertical;
            s.VirtualAxes["Horizontal"] = horizontal;
        });
        Assert.Equal((left, right, brake), (rig.Drive.L_Input_Rate, rig.Drive.R_Input_Rate, rig.Drive.Turn_Brake_Rate));
    }

    /// <summary>
    /// A side working alone brakes the other one fully, with 1 for the right and -1 for the left.
    /// The left trigger with the right bumper gives -0.3 on both sides, the rates of a pivot turn,
    /// yet Pivot_Turn_Flag stays false.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, -1f, 0f, 1f)]
    [InlineData(1f, 0f, 0f, 1f, -0.3f, -0.3f, 0f)]
    [InlineData(1f, 1f, 0f, 0f, -1f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f, -1f)]
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f, 1f)]
    public void Triggers_drive_their_side_forward_and_bumpers_back(float triggerL, float triggerR, float bumperL, float bumperR, float left, float right, float brake)
    {
        using var rig = Rig(4);
        Hold(rig, s =>
        {
            s.VirtualAxes["Trigger L"] = triggerL;
            s.VirtualAxes["Trigger R"] = triggerR;
            s.VirtualAxes["Bumper L"] = bumperL;
            s.VirtualAxes["Bumper R"] = bumperR;
        });
        Assert.Equal(left, rig.Drive.L_Input_Rate, 5);
        Assert.Equal(right, rig.Drive.R_Input_Rate, 5);
        Assert.Equal(brake, rig.Drive.Turn_Brake_Rate, 5);
        Assert.False(rig.Drive.Pivot_Turn_Flag);
    }

    [Theory]
    [InlineData(1f, 0.5f, -1f, 0.5f, 0.5f, false, false)]
    [InlineData(0f, 1f, -0.3f, -0.3f, 0f, true, true)]
    [InlineData(0f, -0.2f, 0.3f, 0.3f, 0f, true, true)] // a slow pivot runs at the full pivot rate
    // A tank that may not pivot turns round its fully braked inner track, however slow the order.
    [InlineData(0f, 1f, -1f, 0f, 1f, false, false)]
    [InlineData(0f, -0.2f, 0f, 1f, -1f, false, false)]
    [InlineData(-0.5f, 0f, 0.5f, -0.5f, 0f, false, false)]
    [InlineData(0f, 0f, 0f, 0f, 0f, false, false)]
    public void The_computer_driver_follows_its_speed_and_turn_orders(float speed, float turn, float left, float right, float brake, bool pivot,
        bool mayPivot)
    {
        using var rig = Rig(2, mayPivot);
        var ai = rig.Drive.GameObject.AddComponent<AI_CS>();
        // Only its orders are wanted here: the brain itself stays off.
        ai.Enabled = false;
        rig.Drive.SendMessage("Get_AI_CS", ai);
        // The rig starts with the input of type 2. That script is destroyed and a frame run before
        // Initialize chooses again, and with the AI handed over it now picks the AI input. The
        // orders are set only after that, and the next step turns them into rates.
        rig.Drive.Destroy(rig.Drive.Input_Script);
        rig.Host.Step();
        rig.Drive.Initialize();
        Assert.IsType<Drive_Control_Input_99_AI_CS>(rig.Drive.Input_Script);
        ai.Speed_Order = speed;
        ai.Turn_Order = turn;
        rig.Host.Step();
        Assert.Equal((left, right, brake, pivot), (rig.Drive.L_Input_Rate, rig.Drive.R_Input_Rate, rig.Drive.Turn_Brake_Rate, rig.Drive.Pivot_Turn_Flag));
        // The drive counts as stopped only when both orders are zero; a turn order alone keeps it
        // running.
        Assert.Equal(speed == 0f && turn == 0f, rig.Drive.Stop_Flag);
    }

    [Fact]
    public void An_unselected_player_tank_reads_no_input()
    {
        using var rig = Rig(2);
        // The device is set directly because Hold would select the tank. The same push on a
        // selected tank gives a right rate of 1.
        rig.Host.Engine.Input.Device = new Device(s => s.VirtualAxes["Vertical"] = 1f);
        rig.Host.Step(3);
        Assert.True(rig.Drive.Stop_Flag);
        Assert.Equal(0f, rig.Drive.R_Input_Rate);
    }

    [Theory]
    [InlineData(7, false)]
    [InlineData(-1, false)]
    public void An_unknown_input_type_leaves_the_drive_without_an_input(int inputType, bool hasInput)
    {
        using var rig = Rig(inputType);
        Assert.Equal(hasInput, rig.Drive.Input_Script != null);
        Assert.True(rig.Drive.Stop_Flag);
    }

    /// <summary>
    /// At gear 4 the brake grows by 0.08 a frame, so five frames give 0.4. Gear 2 halves the speed
    /// rate and doubles the growth to 0.16, giving 0.8. Twenty frames at gear 4 would reach 1.6 and
    /// are capped at 1.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 0.08f)]
    [InlineData(4, 5, 0.4f)]
    [InlineData(2, 5, 0.8f)]
    [InlineData(4, 20, 1f)]
    public void A_held_steering_key_builds_the_turn_brake_up_over_the_braking_time_faster_in_low_gears(int gear, int frames, float brake)
    {
        using var rig = Rig(0);
        Press(rig, 'w', gear);
        // A quarter of a second to full brake at speed rate 1, twice as fast at rate 0.5.
        Hold(rig, s => s.Keys['d'] = true, frames);
        Assert.Equal(brake, rig.Drive.Turn_Brake_Rate, 4);
        // The outer track keeps the rate of its gear, -0.5 in gear 2, while the inner one drops to
        // 0 from the first frame, however far the brake has built up.
        Assert.Equal((-gear / 4f, 0f), (rig.Drive.L_Input_Rate, rig.Drive.R_Input_Rate));
    }
}
