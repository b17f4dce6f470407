/*
 * Checks the static track, whose pieces do not travel round the loop: they slide toward their rear
 * neighbours by a rate from 0 up to 1, then return and switch shapes. Spin sets the angle of one
 * side's reference wheel, and a host step turns the change into Rate_L or Rate_R, counted in
 * pieces. Loop and Chain lay out pieces to watch, and the last tests add undriven rollers that
 * take their speed from the track. Several tests pin both anti-stroboscopic limits to one value,
 * because the limit is otherwise drawn anew each frame.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;
using Xunit;

namespace Tankbattle.Game.Tests;

public class StaticTrackTests
{
    [Fact]
    public void The_reference_radius_and_angle_rate_come_from_the_wheel_mesh_and_the_offset()
    {
        using var rig = new TrackRig();
        Assert.Equal(0.3f, rig.Track.Reference_Radius_L, 4);
        Assert.Equal(0.3f, rig.Track.Reference_Radius_R, 4);
        // The angle rate is the wheel turn that moves the track by one piece: 0.2 m / 0.3 m =
        // 0.6667 rad, or 38.197°.
        Assert.Equal(38.197f, rig.AngleRate, 2);
        Assert.Empty(rig.Host.Errors);
    }

    /// <summary>Turns in degrees about the common axle, from a start rate, with the advance limit pinned to one value.</summary>
    [Theory]
    // Half an angle rate (19.1° for 0.2 m pieces on 0.3 m) advances half a piece.
    [InlineData(0f, -19.0986f, 1f, 0.5f, false)]
    // Capped at 0.375 piece lengths a frame however fast the wheel turns.
    [InlineData(0f, -60f, 0.375f, 0.375f, false)]
    // Reversing 0.3 pieces from 0.1 wraps to 0.8 and switches the shapes.
    [InlineData(0.1f, 11.4592f, 1f, 0.8f, true)]
    // A rate of exactly 1 wraps to 0 rather than resting on the rear neighbours' poses.
    [InlineData(1f, 0f, 1f, 0f, true)]
    public void A_wheel_turn_advances_the_rate_by_its_share_of_a_piece(float start, float turn, float limit, float rate, bool switched)
    {
        using var rig = new TrackRig();
        // With minimum and maximum equal, the random draw has only one outcome. In the second row
        // -60° would be 1.57 pieces, and the limit cuts it to 0.375.
        rig.Track.Anti_Stroboscopic_Min = rig.Track.Anti_Stroboscopic_Max = limit;
        rig.Track.Rate_L = start;
        // A negative turn drives the track forward and raises the rate; a positive one lowers it.
        rig.Spin(true, turn);
        rig.Host.Step();
        Assert.Equal(rate, rig.Track.Rate_L, 3);
        Assert.Equal(switched, rig.Track.Switch_Mesh_L);
        Assert.Equal(0f, rig.Track.Rate_R);
        // The rate must stay below 1, since at 1 a piece would lie exactly on its rear neighbour's
        // pose.
        Assert.InRange(rig.Track.Rate_L, 0f, 0.99999f);
    }

    [Fact]
    public void A_fast_wheel_moves_the_track_between_the_anti_stroboscopic_bounds_each_frame()
    {
        using var rig = new TrackRig();
        float angle = 0f, total = 0f;
        var seen = new HashSet<float>();
        for (int frame = 0; frame < 40; frame++)
        {
            // 170° a frame each way round would read as a slow backward turn without the wrap and the cap.
            angle -= 170f;
            rig.Spin(true, Maths.Repeat(angle, 360f));
            rig.Spin(false, Maths.Repeat(angle, 360f));
            rig.Host.Step();
            float pieces = rig.Track.Delta_Ang_L / rig.AngleRate;
            // A turn of 170° is about 4.45 pieces, far above the cap, so what is measured here is
            // the limit drawn for this frame.
            Assert.InRange(pieces, 0.125f - 1e-4f, 0.375f + 1e-4f);
            // Both sides must use the same draw; separate limits would make a tank driving
            // straight show its tracks at different speeds.
            Assert.Equal(rig.Track.Delta_Ang_L, rig.Track.Delta_Ang_R, 3);
            // Rounding to a thousandth of a piece keeps float noise from counting as a different
            // advance.
            seen.Add(MathF.Round(pieces, 3));
            total += pieces;
        }
        // The limit is drawn afresh each frame, so the advance varies.
        Assert.True(seen.Count > 5, $"only {seen.Count} different advances");
        // The middle of the bounds is (0.125 + 0.375) / 2 = 0.25, and the average of 40 draws
        // should lie near it.
        Assert.InRange(total / 40f, 0.2f, 0.3f);
    }

    [Theory]
    [InlineData(0f, 0.05f)]
    [InlineData(-0.2f, 0.05f)]
    [InlineData(0.2f, -0.25f)]
    [InlineData(float.NaN, 0.05f)]
    public void A_piece_length_or_radius_that_is_not_above_zero_stops_the_track_with_one_error(float length, float offset)
    {
        // The third row has a good length, but its negative offset brings the radius down to zero
        // or less. NaN fails every ordered comparison, so a test for "zero or less" would let it
        // through; the component has to ask whether the value is above zero.
        using var rig = new TrackRig(length, offset);
        var pieces = rig.Loop(6);
        rig.Spin(true, -10f);
        rig.Host.Step(3);
        Assert.Single(rig.Host.Errors, e => e.Contains("Static_Track") && e.Contains("'Length'"));
        Assert.False(rig.Track.Enabled);
        // Dividing by a zero or NaN length could spread NaN into the poses, so the pieces must
        // still hold real numbers after the track has stopped.
        Assert.All(pieces, p => Assert.False(float.IsNaN(p.Transform.LocalPosition.X) || float.IsNaN(p.Transform.LocalRotation.W)));
    }

    [Fact]
    public void Missing_reference_wheels_are_reported_and_the_track_disables_itself()
    {
        using var rig = new TrackRig(referenceWheels: false);
        // The error is present without a step in this test, so the wheels are already looked up
        // while the rig is set up.
        Assert.Equal(new[] { "'Reference wheels' for Static_Track cannot be found." }, rig.Host.Errors);
        Assert.False(rig.Track.Enabled);
    }

    [Fact]
    public void Pieces_slide_toward_their_rear_neighbours_by_the_rate_and_return_when_it_wraps()
    {
        using var rig = new TrackRig();
        var pieces = rig.Loop(8);
        var rest = pieces.Select(p => (p.Transform.LocalPosition, p.Transform.LocalEulerAngles.Y)).ToArray();
        // A limit of 1 lets the turns of about a quarter piece below through uncut; a drawn limit
        // could fall to 0.125 and shorten them.
        rig.Track.Anti_Stroboscopic_Min = rig.Track.Anti_Stroboscopic_Max = 1f;
        rig.Spin(true, -0.25f * rig.AngleRate);
        rig.Host.Step();
        for (int i = 0; i < 8; i++)
        {
            var (own, ownAngle) = rest[i];
            // The piece after this one in the list is its rear neighbour, and the remainder links
            // the last piece back to the first.
            var (rear, rearAngle) = rest[(i + 1) % 8];
            Assert.True(Vector3.Distance(Vector3.Lerp(own, rear, 0.25f), pieces[i].Transform.LocalPosition) < 1e-3f);
            // Comparing through DeltaAngle treats 359.99° and 0° as close, which a plain
            // subtraction would not.
            Assert.InRange(MathF.Abs(Maths.DeltaAngle(Maths.LerpAngle(ownAngle, rearAngle, 0.25f), pieces[i].Transform.LocalEulerAngles.Y)), 0f, 0.05f);
            Assert.Equal(270f, pieces[i].Transform.LocalEulerAngles.Z, 1);
        }
        // On past a whole piece: the rate wraps, the shapes switch and the pieces are back by their own poses.
        foreach (float k in new[] { 0.5f, 0.75f, 1.02f })
        {
            // Spin takes the wheel's absolute angle, so these are totals: the frames advance 0.25,
            // 0.25 and 0.27 pieces, and 1.02 wraps to 0.02.
            rig.Spin(true, -k * rig.AngleRate);
            rig.Host.Step();
        }
        Assert.Equal(0.02f, rig.Track.Rate_L, 3);
        Assert.True(rig.Track.Switch_Mesh_L);
        // At a rate of 0.02 the pieces are still 2% of the way toward their neighbours, so they
        // are near their rest poses and not exactly on them.
        for (int i = 0; i < 8; i++) Assert.True(Vector3.Distance(rest[i].LocalPosition, pieces[i].Transform.LocalPosition) < 0.05f);
    }

    [Fact]
    public void A_piece_between_neighbours_lies_between_their_ends_and_keeps_its_angle_where_the_ends_meet()
    {
        using var rig = new TrackRig();
        // Front (first) and rear (last) pieces end at the same point: there is no line between them.
        var meet = rig.Chain(new[] { (new Vector3(0f, 0f, 0.2f), 0f), (new Vector3(0.3f, 0f, 0.1f), 30f), (Vector3.Zero, 0f) }, left: true, closed: false,
            configure: p => p[1].Type = 2);
        rig.Host.Step(2);
        Assert.Equal(30f, meet[1].Transform.LocalEulerAngles.Y, 1);
        // With pieces 0.2 m long, the front one ends at z 0.2 - 0.1 and the rear one at 0 + 0.1,
        // the same point. The piece moves there from x 0.3 but keeps its 30°, as two equal points
        // give no slope. Y is the side of the hull, 1.2 for left and -1.2 for right.
        Assert.True(Vector3.Distance(new Vector3(0f, 1.2f, 0.1f), meet[1].Transform.LocalPosition) < 1e-4f);

        // Ends apart on a slope: the piece takes the slope's angle (atan of rise over run).
        var slope = rig.Chain(new[] { (new Vector3(0.2f, 0f, 0.4f), 0f), (new Vector3(0.5f, 0f, 0.2f), 0f), (Vector3.Zero, 0f) }, left: false, closed: false,
            configure: p => p[1].Type = 2);
        rig.Host.Step(2);
        Assert.Equal(MathF.Atan(0.2f / 0.2f) * Maths.Rad2Deg, slope[1].Transform.LocalEulerAngles.Y, 1);
        // The facing ends are at x 0.2, z 0.3 and at x 0, z 0.1; their midpoint is x 0.1, z 0.2,
        // and a rise of 0.2 over a run of 0.2 gives 45°.
        Assert.True(Vector3.Distance(new Vector3(0.1f, -1.2f, 0.2f), slope[1].Transform.LocalPosition) < 1e-4f);
    }

    [Fact]
    public void An_anchored_piece_follows_its_wheel_up_and_down_and_without_its_wheel_lies_between_its_neighbours()
    {
        using var rig = new TrackRig();
        var wheels = rig.Top.Transform.Find("MainBody/Wheels")!;
        var anchored = rig.Chain(new[] { (new Vector3(0f, 0f, 0.2f), 0f), (new Vector3(0f, 0f, 0f), 0f), (new Vector3(0f, 0f, -0.2f), 0f) }, true, closed: false,
            configure: p =>
            {
                p[1].Type = 1;
                p[1].Anchor_Parent_Name = "Wheels";
                p[1].Anchor_Name = "Wheel_L";
            });
        Assert.Empty(rig.Host.Warnings);
        // The wheel rises 0.1 m on its suspension: the hull's up is the track's X.
        rig.Left_Wheel!.LocalPosition += new Vector3(0f, 0.1f, 0f);
        rig.Host.Step();
        Assert.Equal(0.1f, anchored[1].Transform.LocalPosition.X, 3);
        // Only the anchored piece rises with the wheel; its front neighbour stays where it was.
        Assert.Equal(0f, anchored[0].Transform.LocalPosition.X, 3);

        var lost = rig.Chain(new[] { (new Vector3(0f, 0f, 0.4f), 0f), (new Vector3(0.3f, 0f, 0.2f), 0f), (Vector3.Zero, 0f) }, false, closed: false,
            configure: p =>
            {
                p[1].Type = 1;
                p[1].Anchor_Parent_Name = "Wheels";
                p[1].Anchor_Name = "Wheel_X";
            });
        rig.Host.Step(3);
        Assert.Equal(new[] { "'Anchor_Transform' cannot be found in Piece_R_1." }, rig.Host.Warnings);
        // The piece falls back from type 1 to type 2, which also explains why three steps give one
        // warning. Its x then drops from 0.3 to 0, level with both neighbours.
        Assert.Equal(2, lost[1].Type);
        Assert.Equal(0f, lost[1].Transform.LocalPosition.X, 3);
        Assert.NotNull(wheels);
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0f, false)]
    public void Undriven_wheels_turn_at_the_track_speed_and_stand_still_while_the_hull_is_unseen(float radius, bool turns)
    {
        Static_Wheel_CS? roller = null;
        Static_Wheel_Parent_CS? group = null;
        using var rig = new TrackRig(setUp: r =>
        {
            var g = r.Engine.CreateObject("Rollers", r.Top.Transform.Find("MainBody"));
            // Lays the group on its side, so that a roller's turn about its own Y axis is a roll
            // about the hull's crosswise axle.
            g.Transform.LocalRotation = Euler.ToQuaternion(new Vector3(0f, 0f, 90f));
            group = g.AddComponent<Static_Wheel_Parent_CS>();
            group.Wheel_Radius = radius;
            var w = r.Engine.CreateObject("Roller_L", g.Transform);
            roller = w.AddComponent<Static_Wheel_CS>();
            roller.Is_Left = true;
        });
        rig.Track.Anti_Stroboscopic_Min = rig.Track.Anti_Stroboscopic_Max = 1f;
        rig.Spin(true, -10f);
        rig.Spin(false, -10f);
        // The second step finds the wheel unmoved and adds nothing, so the expected angle is that
        // of a single 10° turn, 360 - 30 = 330.
        rig.Host.Step(2);
        // 10° of a 0.3 m track over 0.1 m rollers is 30° of roller, the way the road wheels turn.
        float expected = turns ? 330f : 0f;
        Assert.Equal(expected, group!.Left_Angle_Y, 1);
        Assert.Equal(expected, group.Right_Angle_Y, 1);
        Assert.Equal(expected, roller!.Transform.LocalEulerAngles.Y, 1);
        if (!turns)
        {
            // A zero radius cannot be divided by to get a roller angle, so the group reports it
            // once over both steps and the rollers stay at 0.
            Assert.Single(rig.Host.Errors, e => e.Contains("'Wheel_Radius'"));
            return;
        }
        rig.Body.Visible_Flag = false;
        float rate = rig.Track.Rate_L;
        rig.Spin(true, -20f);
        rig.Host.Step(3);
        // Compared without tolerance: while the hull is unseen, neither the rollers nor the rate
        // may move at all, although the wheel has turned a further 10°.
        Assert.Equal((330f, rate), (group.Left_Angle_Y, rig.Track.Rate_L));
        // Seen again, both go on from where they stood.
        rig.Body.Visible_Flag = true;
        rig.Host.Step();
        // The missed 10° is counted on the first frame in view, another 30° of roller: 330 - 30 =
        // 300.
        Assert.Equal(300f, group.Left_Angle_Y, 1);
        Assert.Empty(rig.Host.Errors);
    }

    [Fact]
    public void A_broken_side_stops_its_rollers_through_a_pause_but_leaves_them_in_sight()
    {
        var rollers = new List<Static_Wheel_CS>();
        using var rig = new TrackRig(setUp: r =>
        {
            var g = r.Engine.CreateObject("Rollers", r.Top.Transform.Find("MainBody"));
            g.AddComponent<Static_Wheel_Parent_CS>().Wheel_Radius = 0.1f;
            // Left is added first, so index 0 is the left roller and index 1 the right one in the
            // checks below.
            foreach (bool left in new[] { true, false })
            {
                var w = r.Engine.CreateObject(left ? "Roller_L" : "Roller_R", g.Transform);
                w.AddComponent<MeshRenderer>().Mesh = MeshShapes.Cylinder(0.1f, 0.05f, 8);
                var roller = w.AddComponent<Static_Wheel_CS>();
                roller.Is_Left = left;
                rollers.Add(roller);
            }
        });
        var mainBody = rig.Top.Transform.Find("MainBody")!.GameObject;
        rig.Host.Step();
        mainBody.BroadcastMessage("Track_Destroyed_Linkage", true);
        mainBody.BroadcastMessage("Pause", true);
        mainBody.BroadcastMessage("Pause", false);
        // The pause ends before this check, so a roller that simply switched on again with the end
        // of the pause would be caught here.
        Assert.Equal((false, true), (rollers[0].Enabled, rollers[1].Enabled));
        // Rollers are part of the hull's look and stay drawn when the track is gone, whereas a
        // scrolling belt hides its renderer.
        Assert.All(rollers, r => Assert.True(r.GetComponent<MeshRenderer>()!.Enabled));
        mainBody.BroadcastMessage("Track_Repaired_Linkage", true);
        Assert.True(rollers[0].Enabled);
    }
}
