/*
 * Tests what a break does to a static track: loose copies of the pieces, joined by hinges, appear
 * as root objects, while the originals stay hidden and still until a repair message for their
 * side. Each test builds a TrackRig, lays a loop of pieces and calls Break, which sends the break
 * message to the hull and then starts the break at the first piece. The copies are then found by
 * name among the root objects. Some checks follow at once and others only after the host has
 * stepped, so the order of steps and checks matters.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;
using Xunit;

namespace Tankbattle.Game.Tests;

public class TrackBreakTests
{
    /// <summary>
    /// The original pieces have the same names but hang under the track, so a root object with this
    /// prefix is a copy. The list keeps the order of AllRoots, which the first test relies on to
    /// read the copies in loop order.
    /// </summary>
    private static List<GameObject> Copies(Engine e) =>
        e.AllRoots().Where(o => o.Name.StartsWith("Piece_", StringComparison.Ordinal)).ToList();

    private static void Break(TrackRig rig, List<Static_Track_Piece_CS> pieces, bool left, float lifeTime)
    {
        // The flag names the side, true for left. The message goes to the hull and what hangs
        // under it, so components other than the pieces hear of the break too.
        rig.Top.Transform.Find("MainBody")!.GameObject.BroadcastMessage("Track_Destroyed_Linkage", left);
        pieces[0].Start_Breaking(lifeTime);
    }

    [Fact]
    public void A_break_makes_a_loose_hinged_copy_of_every_piece_that_lives_for_the_repair_time()
    {
        // Sixty pieces of 0.2 m make a circumference of 12 m, so the radius is 12 / 2π, about 1.91
        // m.
        using var rig = new TrackRig();
        // A loop whose pieces lie one piece length (0.2 m) apart, as the hinges hold them.
        var pieces = rig.Loop(60, radius: 60 * 0.2f / (2f * MathF.PI));
        // A rate other than zero, so that the zero read after the break shows that the break reset
        // it.
        rig.Track.Rate_L = 0.4f;
        Break(rig, pieces, true, 3f);
        Assert.Equal(0f, rig.Track.Rate_L);
        var copies = Copies(rig.Engine);
        Assert.Equal(60, copies.Count);
        // In loop order from the struck piece on round its front neighbours.
        Assert.Equal("Piece_L_0", copies[0].Name);
        Assert.Equal("Piece_L_59", copies[1].Name);
        // The copies form an open chain, not a ring: 60 pieces give 59 hinges. The walk goes 0,
        // 59, 58 and so on down to 1, and that last copy has nothing further to hold.
        var hinges = copies.SelectMany(c => c.GetComponents<HingeJoint>()).ToList();
        Assert.Equal(59, hinges.Count);
        Assert.Empty(copies[^1].GetComponents<HingeJoint>());
        for (int i = 0; i < 59; i++)
        {
            var h = copies[i].GetComponent<HingeJoint>()!;
            Assert.Same(copies[i + 1].GetComponent<Rigidbody>(), h.ConnectedBody);
            // The anchor is the half length of 0.1 that the rig gives each piece, along +Z, so the
            // hinge sits at the end that faces the front neighbour.
            Assert.Equal((new Vector3(0f, 0f, 0.1f), Vector3.UnitX, 100000f), (h.Anchor, h.Axis, h.BreakForce));
        }
        foreach (var copy in copies)
        {
            Assert.Null(copy.Transform.Parent);
            Assert.Equal(30f, copy.GetComponent<Rigidbody>()!.Mass);
            // The break hides the original and the rig builds its collider disabled, so a copy
            // that merely took over those states would be invisible and fall through the ground.
            Assert.True(copy.GetComponent<MeshRenderer>()!.Enabled);
            Assert.All(copy.GetComponents<Collider>(), c => Assert.True(c.Enabled));
            var reinforce = copy.Transform.Find("Reinforce")!;
            Assert.Equal((Layer_Settings_CS.Reinforce_Layer, 0.2f), (reinforce.GameObject.Layer, reinforce.GameObject.GetComponent<SphereCollider>()!.Radius));
            Assert.Equal(Vector3.Zero, reinforce.LocalPosition);
        }
        // The copies lie where the pieces were when the track broke.
        foreach (var copy in copies)
            Assert.True(Vector3.Distance(pieces.Single(p => p.Name == copy.Name).Transform.Position, copy.Transform.Position) < 1e-4f);
        // The piece script has to be gone after one step; the test does not ask for that at the
        // very moment of the break.
        rig.Host.Step();
        Assert.All(copies, c => Assert.Null(c.GetComponent<Static_Track_Piece_CS>()));

        // The lifetime is 3 s: after about 2.5 s all the copies must still be there, and one more
        // second passes the limit.
        rig.Host.Run(2.5f);
        Assert.Equal(60, Copies(rig.Engine).Count);
        rig.Host.Run(1f);
        Assert.Empty(Copies(rig.Engine));
        Assert.Empty(rig.Host.Errors);
    }

    [Fact]
    public void The_track_stays_hidden_and_still_until_the_repair_shows_the_originals_again()
    {
        using var rig = new TrackRig();
        var left = rig.Loop(8);
        var right = rig.Loop(8, left: false);
        var mainBody = rig.Top.Transform.Find("MainBody")!.GameObject;
        // A lifetime of 1 s lets the 2 s run further down outlast the copies, which shows that
        // their end does not bring the originals back.
        Break(rig, left, true, 1f);
        var poses = left.Select(p => p.Transform.LocalPosition).ToArray();
        rig.Track.Anti_Stroboscopic_Min = rig.Track.Anti_Stroboscopic_Max = 1f;
        // Half a piece length of forward turn on each side: with the rig's defaults one piece is
        // about 38.2 degrees, so this is about 19.1. A side that still ran would move its pieces.
        rig.Spin(true, -0.5f * rig.AngleRate);
        rig.Spin(false, -0.5f * rig.AngleRate);
        rig.Host.Step();
        // The negated "or" asks for both: the script is off and the renderer is off.
        Assert.All(left, p => Assert.False(p.Enabled || p.GetComponent<MeshRenderer>()!.Enabled));
        Assert.Equal(poses, left.Select(p => p.Transform.LocalPosition));
        // Unpausing leaves the broken side off; the other side goes on.
        mainBody.BroadcastMessage("Pause", true);
        mainBody.BroadcastMessage("Pause", false);
        Assert.All(left, p => Assert.False(p.Enabled));
        Assert.All(right, p => Assert.True(p.Enabled && p.GetComponent<MeshRenderer>()!.Enabled));
        rig.Host.Run(2f);
        Assert.All(left, p => Assert.False(p.GetComponent<MeshRenderer>()!.Enabled));

        // A repair of the right side must not bring back the left one.
        mainBody.BroadcastMessage("Track_Repaired_Linkage", false);
        Assert.All(left, p => Assert.False(p.Enabled));
        mainBody.BroadcastMessage("Track_Repaired_Linkage", true);
        Assert.All(left, p => Assert.True(p.Enabled && p.GetComponent<MeshRenderer>()!.Enabled));
        // The wheel has not turned since the earlier step, so the pieces must now take up the turn
        // made while they were off.
        rig.Host.Step();
        Assert.NotEqual(poses, left.Select(p => p.Transform.LocalPosition));
    }

    [Fact]
    public void A_break_stops_at_a_gap_in_the_loop_and_joins_the_copies_made_so_far()
    {
        using var rig = new TrackRig();
        var pieces = rig.Loop(20);
        // Only the link from piece 15 to its front neighbour is cut; the rear links stay whole, so
        // the result also shows which way the walk goes.
        pieces[15].Front_Script = null;
        Break(rig, pieces, true, 5f);
        // From piece 0 round the front neighbours: 0, 19, 18, 17, 16, 15, and no further.
        var copies = Copies(rig.Engine);
        Assert.Equal(6, copies.Count);
        Assert.Equal(5, copies.Sum(c => c.GetComponents<HingeJoint>().Count));
        Assert.Empty(rig.Host.Errors);
    }

    [Fact]
    public void Switched_shapes_and_links_come_along_on_the_copies_as_plain_parts()
    {
        using var rig = new TrackRig();
        Mesh a = MeshShapes.Box(new Vector3(0.4f, 0.05f, 0.18f)), b = MeshShapes.Box(new Vector3(0.36f, 0.04f, 0.18f));
        // The callback runs before the rig ends its build and takes its first step, so the
        // switches and links have their fields set by then.
        var pieces = rig.Loop(4, configure: list =>
        {
            for (int i = 0; i < list.Count; i++)
            {
                // Even and odd pieces get the two meshes the other way round, so neighbours always
                // show different shapes.
                var s = list[i].GameObject.AddComponent<Static_Track_Switch_Mesh_CS>();
                (s.Mesh_A, s.Mesh_B) = i % 2 == 0 ? (a, b) : (b, a);
                s.Is_Left = true;
                var link = rig.Engine.CreateObject("Link", list[i].Transform);
                link.AddComponent<MeshRenderer>().Mesh = b;
                var joint = link.AddComponent<Track_Joint_CS>();
                joint.Base_Transform = list[i].Transform;
                // The front neighbour is the piece before this one, wrapping round: for i = 0 it
                // is (0 + 4 - 1) % 4 = 3.
                joint.Front_Transform = list[(i + list.Count - 1) % list.Count].Transform;
                joint.Joint_Offset = 0.1f;
                joint.Is_Left = true;
            }
        });
        rig.Host.Step();
        Assert.Same(b, pieces[0].GetComponent<MeshRenderer>()!.Mesh);
        Assert.Same(a, pieces[1].GetComponent<MeshRenderer>()!.Mesh);
        // With the rate at 0.9, a further 0.2 of a piece goes past a whole piece length, and each
        // piece must change from its Mesh_B to its Mesh_A.
        rig.Track.Rate_L = 0.9f;
        rig.Track.Anti_Stroboscopic_Min = rig.Track.Anti_Stroboscopic_Max = 1f;
        rig.Spin(true, -0.2f * rig.AngleRate);
        rig.Host.Step();
        Assert.Same(a, pieces[0].GetComponent<MeshRenderer>()!.Mesh);
        Assert.Same(b, pieces[1].GetComponent<MeshRenderer>()!.Mesh);

        var link0 = pieces[0].Transform.Find("Link")!;
        // The midpoint between the front end of piece 0 and the rear end of piece 3, its front
        // neighbour, each 0.1 from the piece's centre.
        var expected = (pieces[0].Transform.Position + pieces[0].Transform.Forward * 0.1f + pieces[3].Transform.Position - pieces[3].Transform.Forward * 0.1f) * 0.5f;
        Assert.True(Vector3.Distance(expected, link0.Position) < 1e-3f);

        Break(rig, pieces, true, 5f);
        // The original link is hidden at once, while the links on the copies must be visible
        // although they stem from it.
        Assert.False(link0.GameObject.GetComponent<MeshRenderer>()!.Enabled);
        rig.Host.Step();
        var copies = Copies(rig.Engine);
        Assert.Equal(4, copies.Count);
        foreach (var copy in copies)
        {
            Assert.Null(copy.GetComponent<Static_Track_Switch_Mesh_CS>());
            var link = copy.Transform.Find("Link")!.GameObject;
            Assert.Null(link.GetComponent<Track_Joint_CS>());
            Assert.True(link.GetComponent<MeshRenderer>()!.Enabled);
        }
        Assert.Empty(rig.Host.Errors);
    }
}
