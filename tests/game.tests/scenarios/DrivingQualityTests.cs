/*
 * Drives generated tanks with scripted input and measures speed, drift, braking, turning and
 * climbing. Each test builds its own DriveWorld, lays terrain, places a tank and lets it settle
 * before it plays a script or sets orders. Probes passed to Run sample the tank after every 0.02 s
 * frame, and Turned, Forward_Speed and Peak_Deceleration turn the samples into figures to assert
 * on. The world sets the static input type and puts it back on Dispose, so a world must be
 * disposed before the next one is made.
 */
using System.Numerics;

namespace Tankbattle.Game.Tests;

/// <summary>How the generated tanks drive, judged the way a player would, with scripted stick input.</summary>
public class DrivingQualityTests
{
    private const string Forward = """[{"t": 0, "axis": {"Vertical": 1}}]""";

    /// <summary>
    /// Gives the signed shortest turn between two headings: from 350 to 10 the difference is -340,
    /// and adding 360 gives 20. It can't tell a turn of more than 180 degrees from a shorter one
    /// the other way, so longer turns are summed frame by frame.
    /// </summary>
    private static float Turned(float from, float to)
    {
        float d = to - from;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    [Theory]
    [InlineData("light")]
    [InlineData("medium")]
    [InlineData("heavy")]
    public void Full_forward_reaches_top_speed_and_runs_straight(string recipe)
    {
        using var world = new DriveWorld();
        world.FlatGround();
        var tank = world.Tank(recipe, new Vector3(0f, 0.05f, -150f));
        // The tank starts 5 cm above the ground, so it settles before the start position and
        // heading are read.
        world.Run(2f);
        var start = tank.Ground;
        float heading = tank.Heading;
        float reached = float.NaN, sideways = 0f, elapsed = 0f;
        world.Play(Forward);
        world.Run(20f, () =>
        {
            elapsed += 0.02f;
            // Keeps only the first moment the speed reaches 85%. NaN marks that it has not
            // happened yet.
            if (float.IsNaN(reached) && tank.Speed >= 0.85f * tank.Drive.Max_Speed) reached = elapsed;
            var travelled = tank.Ground - start;
            // Ground holds world X and Z, so its Y is the distance along the starting direction
            // and its X the drift. Only the first 50 m count.
            if (travelled.Y <= 50f) sideways = MathF.Max(sideways, MathF.Abs(travelled.X));
        });
        // Every comparison with NaN is false, so a tank that never reached the speed fails here
        // too.
        Assert.True(reached <= 10f, $"{recipe}: 85% of {tank.Drive.Max_Speed} m/s took {reached} s");
        // Makes sure the drift was measured over the full 50 m; a tank that hardly moved would
        // show little drift.
        Assert.True(tank.Ground.Y - start.Y > 50f, $"{recipe} only covered {tank.Ground.Y - start.Y} m");
        Assert.True(sideways < 1f, $"{recipe} drifted {sideways} m sideways over 50 m");
        Assert.True(MathF.Abs(Turned(heading, tank.Heading)) < 2f);
    }

    [Fact]
    public void Releasing_the_stick_stops_and_parks_the_tank_which_then_stays_put()
    {
        using var world = new DriveWorld();
        world.FlatGround();
        var tank = world.Tank("medium", new Vector3(0f, 0.05f, -100f));
        world.Run(2f);
        world.Play("""[{"t": 0, "axis": {"Vertical": 1}}, {"t": 6, "axis": {"Vertical": 0}}]""");
        // Ends about when the script releases the stick at 6 s, so the time to park below is
        // counted from the release.
        world.Run(6f);
        Assert.True(tank.Speed > 7f);
        Assert.False(tank.Drive.Parking_Brake);
        float parkedAfter = float.NaN, elapsed = 0f;
        world.Run(3f, () =>
        {
            elapsed += 0.02f;
            if (float.IsNaN(parkedAfter) && tank.Drive.Parking_Brake) parkedAfter = elapsed;
        });
        Assert.True(parkedAfter <= 3f, $"the parking brake came on after {parkedAfter} s");
        var parked = tank.Position;
        world.Run(10f);
        Assert.True((tank.Position - parked).Length() < 0.05f, $"the parked tank crept {(tank.Position - parked).Length()} m");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    public void A_tank_parked_on_a_15_degree_slope_stays_put_facing_up_or_down(float heading)
    {
        using var world = new DriveWorld();
        world.Terrain("""{ "size": [200, 200], "cellSize": 2, "ramps": [{"start": [0, -30], "length": 60, "plateau": 20, "width": 30, "angle": 15}] }""");
        float slope = MathF.Tan(15f * MathF.PI / 180f);
        // The ramp begins at z = -30, so at z = 0 its surface is tan 15° × 30 = 8.04 m high, and
        // 0.1 m is added as clearance. Pitch is positive nose up, so the tank that faces down the
        // slope needs -15.
        var tank = world.Tank("medium", new Vector3(0f, slope * 30f + 0.1f, 0f), heading, pitch: heading == 0f ? 15f : -15f);
        world.Run(4f);
        // The creep is measured only from a tank that has its parking brake on.
        Assert.True(tank.Drive.Parking_Brake);
        var parked = tank.Position;
        world.Run(10f);
        Assert.True((tank.Position - parked).Length() < 0.05f, $"the parked tank crept {(tank.Position - parked).Length()} m down the slope");
    }

    [Fact]
    public void A_pivot_turn_turns_on_the_spot()
    {
        using var world = new DriveWorld();
        world.FlatGround();
        var tank = world.Tank("medium");
        Assert.True(tank.Drive.Allow_Pivot_Turn);
        world.Run(2f);
        var centre = tank.Ground;
        float turned = 0f, last = tank.Heading, wandered = 0f;
        world.Play("""[{"t": 0, "axis": {"Horizontal": 1}}]""");
        float seconds = 0f;
        // Allows 6000 frames, or 120 s, and stops at the first full turn. Running one frame at a
        // time keeps each step well inside the half turn that Turned can resolve.
        for (int i = 0; i < 120 * 50 && turned < 360f; i++)
        {
            seconds += 0.02f;
            world.Run(0.02f);
            turned += Turned(last, tank.Heading);
            last = tank.Heading;
            // Keeps the farthest distance reached, so a tank that swings out and comes back is
            // still caught.
            wandered = MathF.Max(wandered, (tank.Ground - centre).Length());
        }
        Assert.True(turned >= 360f, $"turned only {turned} degrees in two minutes");
        Assert.True(tank.Drive.Pivot_Turn_Flag);
        Assert.True(wandered < 1f, $"the centre wandered {wandered} m during a turn of {seconds} s");
    }

    [Fact]
    public void A_braked_turn_drives_a_curve_to_the_braked_side()
    {
        using var world = new DriveWorld();
        world.FlatGround();
        var tank = world.Tank("medium", new Vector3(0f, 0.05f, -100f));
        world.Run(2f);
        var start = tank.Ground;
        float heading = tank.Heading, turned = 0f;
        world.Play("""[{"t": 0, "axis": {"Vertical": 1, "Horizontal": 0.6}}]""");
        world.Run(6f, () =>
        {
            // The heading moves on with each sample, so this adds up small signed turns; a
            // positive sum is a turn to the right.
            turned += Turned(heading, tank.Heading);
            heading = tank.Heading;
        });
        Assert.False(tank.Drive.Pivot_Turn_Flag);
        Assert.True(turned > 60f, $"the tank turned only {turned} degrees to the right");
        // Measures the straight line from start to end, which is shorter than the path driven
        // along the curve.
        Assert.True((tank.Ground - start).Length() > 10f, $"a braked turn must move the tank along a curve, not turn it in place ({(tank.Ground - start).Length()} m in 6 s)");
    }

    [Fact]
    public void The_medium_tank_climbs_a_20_degree_slope_from_a_standing_start()
    {
        using var world = new DriveWorld();
        world.Terrain("""{ "size": [200, 200], "cellSize": 2, "ramps": [{"start": [0, -10], "length": 30, "plateau": 30, "width": 30, "angle": 20}] }""");
        // Height of the plateau: tan 20° × 30 m = 10.92 m.
        float top = MathF.Tan(20f * MathF.PI / 180f) * 30f;
        float slope = MathF.Tan(20f * MathF.PI / 180f);
        // The ramp begins at z = -10, so z = -5 is 5 m along it, where the surface is 1.82 m high.
        // The tank starts already pitched to the slope.
        var tank = world.Tank("medium", new Vector3(0f, slope * 5f + 0.1f, -5f), pitch: 20f);
        world.Run(3f);
        // Proves the standing start: the tank is held on the slope before the stick moves.
        Assert.True(tank.Drive.Parking_Brake);
        float highest = tank.Position.Y;
        world.Play(Forward);
        world.Run(10f, () => highest = MathF.Max(highest, tank.Position.Y));
        Assert.True(highest > top, $"the tank's hull rose to {highest} m; the top of the climb is {top} m");
    }

    [Fact]
    public void Thirty_seconds_at_full_speed_over_bumps_never_roll_the_tank_past_60_degrees()
    {
        using var world = new DriveWorld();
        world.Terrain("""
            { "size": [420, 420], "cellSize": 2.5, "seed": 3, "hills": {"height": 5, "featureSize": 40, "maxSlope": 22},
              "bumps": [{"center": [0, 0], "size": [400, 400], "amplitude": 0.3, "wavelength": 7}] }
            """);
        // Starts at a height of 10, above the hill height of 5 and the bump amplitude of 0.3 in
        // the recipe, and drops onto the ground during the 4 s that follow.
        var tank = world.Tank("medium", new Vector3(0f, 10f, -180f));
        world.Run(4f);
        float worst = 0f, fastest = 0f;
        world.Play(Forward);
        world.Run(30f, () =>
        {
            worst = MathF.Max(worst, tank.Tilt);
            fastest = MathF.Max(fastest, tank.Speed);
        });
        // Without this a tank stuck at the start would pass the lean check below.
        Assert.True(fastest > 0.8f * tank.Drive.Max_Speed, $"the tank never got going ({fastest} m/s)");
        Assert.True(worst < 60f, $"the hull leaned {worst} degrees");
    }

    private const float G = 9.81f;

    /// <summary>
    /// Speed along the hull's forward axis, negative when backing. Tank.Speed is a length and can't
    /// show the direction.
    /// </summary>
    private static float Forward_Speed(Tank tank) => Vector3.Dot(tank.Rigidbody.Velocity, tank.Body.Forward);

    /// <summary>
    /// The hardest slowing over 0.1 s in speeds sampled every 0.02 s, while the tank still runs faster
    /// than 1 m/s: below that the wheels come to rest, and a parked tank is held on the spot by design.
    /// </summary>
    private static float Peak_Deceleration(List<float> speeds)
    {
        float peak = 0f;
        // Five samples span 0.1 s, so a fall from 10 to 9.5 m/s gives 5 m/s². The loop ends at the
        // first sample of 1 m/s or less, so later samples don't count even if the speed rises
        // again. Peak starts at zero, so speeding up has no effect.
        for (int i = 5; i < speeds.Count && speeds[i] > 1f; i++) peak = MathF.Max(peak, (speeds[i - 5] - speeds[i]) / 0.1f);
        return peak;
    }

    /// <summary>Four gears up, then five down: through neutral into the first reverse gear.</summary>
    private const string GearsForwardThenReverse = """
        [{"t": 0, "down": "W"}, {"t": 0.04, "up": "W"}, {"t": 0.1, "down": "W"}, {"t": 0.14, "up": "W"},
         {"t": 0.2, "down": "W"}, {"t": 0.24, "up": "W"}, {"t": 0.3, "down": "W"}, {"t": 0.34, "up": "W"},
         {"t": 6, "down": "S"}, {"t": 6.04, "up": "S"}, {"t": 6.1, "down": "S"}, {"t": 6.14, "up": "S"},
         {"t": 6.2, "down": "S"}, {"t": 6.24, "up": "S"}, {"t": 6.3, "down": "S"}, {"t": 6.34, "up": "S"},
         {"t": 6.4, "down": "S"}, {"t": 6.44, "up": "S"}]
        """;

    /// <summary>
    /// The stick's counterpart to the gear script: full forward, then straight to full back at 6 s
    /// with no stop at neutral.
    /// </summary>
    private const string StickForwardThenReverse = """[{"t": 0, "axis": {"Vertical": 1}}, {"t": 6, "axis": {"Vertical": -1}}]""";

    /// <summary>
    /// Each script must go with the input type that reads it: 0 for the gear keys, 2 for the stick
    /// axis.
    /// </summary>
    [Theory]
    [InlineData(0, GearsForwardThenReverse)]
    [InlineData(2, StickForwardThenReverse)]
    public void Reversing_from_top_speed_brakes_like_a_heavy_vehicle_pauses_and_then_backs_off(int inputType, string script)
    {
        using var world = new DriveWorld(inputType);
        world.FlatGround();
        var tank = world.Tank("medium", new Vector3(0f, 0.05f, -150f));
        world.Run(2f);
        world.Play(script);
        world.Run(6f);
        // Braking from a lower speed would prove little, so the run must first be within 5% of the
        // top speed.
        Assert.True(Forward_Speed(tank) > 0.95f * tank.Drive.Max_Speed);
        var speeds = new List<float>();
        world.Run(6f, () => speeds.Add(Forward_Speed(tank)));
        float peak = Peak_Deceleration(speeds);
        // Sample 0 is taken one frame after sampling starts, hence the + 1: index 99 means 2 s. If
        // the tank never backs off, FindIndex gives -1 and the time becomes 0, which fails the
        // check for the pause.
        float backing = (speeds.FindIndex(v => v < -0.3f) + 1) * 0.02f;
        // The limit is 0.65 × 9.81 = 6.38 m/s².
        Assert.True(peak < 0.65f * G, $"the tank braked at {peak / G:0.00} g");
        Assert.True(backing >= 2f, $"the tank was backing off after {backing} s");
        Assert.True(speeds[^1] < -2f, $"the tank only reached {speeds[^1]} m/s backwards");
    }

    [Theory]
    [InlineData("light")]
    [InlineData("medium")]
    [InlineData("heavy")]
    [InlineData("scout")]
    public void Releasing_the_stick_at_top_speed_stops_gradually(string recipe)
    {
        using var world = new DriveWorld();
        world.FlatGround();
        var tank = world.Tank(recipe, new Vector3(0f, 0.05f, -150f));
        world.Run(2f);
        world.Play("""[{"t": 0, "axis": {"Vertical": 1}}, {"t": 6, "axis": {"Vertical": 0}}]""");
        world.Run(6f);
        var speeds = new List<float>();
        // Samples for 4 s, longer than the 3.5 s allowed for stopping.
        world.Run(4f, () => speeds.Add(Forward_Speed(tank)));
        float peak = Peak_Deceleration(speeds);
        // A tank that never slows below 0.3 m/s gives index -1 and so 0 s, which lies outside the
        // accepted range.
        float stopped = (speeds.FindIndex(v => v < 0.3f) + 1) * 0.02f;
        Assert.True(peak < 0.65f * G, $"{recipe}: the tank braked at {peak / G:0.00} g");
        Assert.True(stopped is >= 1.2f and <= 3.5f, $"{recipe}: the tank stopped after {stopped} s");
    }

    [Fact]
    public void Full_throttle_down_a_long_25_degree_slope_stays_at_the_top_speed()
    {
        using var world = new DriveWorld();
        world.Terrain("""{ "size": [300, 300], "cellSize": 2, "ramps": [{"start": [0, -100], "length": 150, "plateau": 40, "width": 30, "angle": 25}] }""");
        // The ramp climbs from z = -100 to z = 50, reaching tan 25° × 150 = 69.95 m. The tank
        // starts on the plateau at z = 65 and heads 180 degrees, back towards the slope.
        float top = MathF.Tan(25f * MathF.PI / 180f) * 150f;
        var tank = world.Tank("medium", new Vector3(0f, top + 0.3f, 65f), 180f);
        world.Run(3f);
        world.Play(Forward);
        float fastest = 0f;
        // From below the crest, where the tank lands on the slope, to its foot.
        world.Run(25f, () =>
        {
            if (tank.Position.Z < 30f && tank.Position.Z > -95f) fastest = MathF.Max(fastest, Forward_Speed(tank));
        });
        // Shows that the tank ran through the whole measured stretch; if it had stopped on the
        // plateau, fastest would still be 0 and pass.
        Assert.True(tank.Position.Z < -95f, $"the tank stopped at z = {tank.Position.Z}");
        Assert.True(fastest < 1.04f * tank.Drive.Max_Speed, $"the tank ran {fastest} m/s down the slope against a top speed of {tank.Drive.Max_Speed}");
    }

    [Fact]
    public void The_medium_tank_pivots_briskly_and_turns_tightly_in_first_gear()
    {
        float pivotRate;
        // The block disposes this world and restores the input type before the second world sets
        // type 0.
        using (var world = new DriveWorld())
        {
            world.FlatGround();
            var tank = world.Tank("medium");
            world.Run(2f);
            world.Play("""[{"t": 0, "axis": {"Horizontal": 1}}]""");
            // Leaves the first 2 s out, so the rate is the average over the next 2 s, once the
            // turn is under way.
            world.Run(2f);
            float turned = 0f, last = tank.Heading;
            world.Run(2f, () =>
            {
                turned += Turned(last, tank.Heading);
                last = tank.Heading;
            });
            pivotRate = turned / 2f;
        }
        Assert.True(pivotRate >= 25f, $"the tank pivots at {pivotRate} degrees per second");

        using (var world = new DriveWorld(0))
        {
            world.FlatGround();
            var tank = world.Tank("medium");
            world.Run(2f);
            world.Play("""[{"t": 0, "down": "W"}, {"t": 0.04, "up": "W"}, {"t": 3, "down": "D"}]""");
            // D goes down at 3 s, so the turn has been held for about 3 s when measuring starts.
            world.Run(6f);
            float turned = 0f, last = tank.Heading, path = 0f;
            var previous = tank.Ground;
            world.Run(3f, () =>
            {
                turned += Turned(last, tank.Heading);
                last = tank.Heading;
                path += (tank.Ground - previous).Length();
                previous = tank.Ground;
            });
            // Radius is arc length over angle in radians: 10 m of path through 90 degrees gives 10
            // / 1.57 = 6.4 m.
            float radius = path / (turned * MathF.PI / 180f);
            // The turn must be checked as positive, because a turn to the left would give a
            // negative radius, and that is below 15.
            Assert.True(turned > 0f && radius <= 15f, $"first gear with D held turned {turned} degrees in 3 s on a radius of {radius} m");
        }
    }

    // The brain's orders to turn on the spot, slow ones too: the heavy tank may not pivot and once stalled at 1 deg/s.
    [Theory]
    [InlineData("heavy", 1f)]
    [InlineData("heavy", -0.2f)]
    [InlineData("medium", 0.2f)]
    [InlineData("light", -1f)]
    public void A_computer_driven_tank_turns_when_ordered_to_turn_standing(string recipe, float turnOrder)
    {
        using var world = new DriveWorld(10);
        world.FlatGround();
        var tank = world.Tank(recipe, ai: true);
        var brain = tank.Top.GetComponentInChildren<Marrowind.Tarvok.AI_CS>()!;
        world.Run(1f);
        // Only the orders count here: the brain stays off.
        brain.Enabled = false;
        brain.Speed_Order = 0f;
        brain.Turn_Order = turnOrder;
        // Time to get the turn going, left out of the measured 3 s.
        world.Run(2f);
        float turned = 0f, last = tank.Heading;
        world.Run(3f, () =>
        {
            turned += Turned(last, tank.Heading);
            last = tank.Heading;
        });
        // Multiplying by the sign of the order makes a turn the wrong way fail: -30 degrees on
        // order -0.2 counts as 10 degrees a second. The floor of 8 is the same for weak and full
        // orders.
        Assert.True(turned * MathF.Sign(turnOrder) / 3f >= 8f, $"the {recipe} tank turned {turned / 3f} degrees a second on turn order {turnOrder}");
    }
}
