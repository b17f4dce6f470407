/*
 * Builds tank templates on flat ground and checks the track pieces that come out. Place registers
 * the content, lays the ground, instantiates the template and runs one step, so both tests start
 * from a tank that has had its first frame. One test walks the links between neighbouring pieces
 * and measures their spacing; the other breaks the left track and lets physics run on the loose
 * copies.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;
using Xunit;

namespace Tankbattle.Game.Tests;

public class GeneratedTrackTests
{
    public static TheoryData<string> Classes => new() { "Light_Tank", "Scout_Tank", "Medium_Tank", "Heavy_Tank" };

    /// <summary>
    /// The component types and authoring content are registered first, because the template lookup
    /// and its instantiation depend on them.
    /// </summary>
    private static GameObject Place(HeadlessHost host, string template)
    {
        var e = host.Engine;
        e.Content.Types.Register(typeof(ID_Settings_CS).Assembly);
        Tankbattle.Authoring.AuthoringContent.Register(e.Content);
        Layer_Settings_CS.Layers_Collision_Settings(e.Physics);
        var ground = e.CreateObject("Ground");
        // The box is 1 m high and centred at -0.5, so its top face lies at height 0, which the
        // height checks in both tests rely on.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        e.BeginBuild();
        var top = e.Content.Instantiate(e.Content.FindTemplate(template)!, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        e.EndBuild();
        host.Step();
        return top;
    }

    [Theory]
    [MemberData(nameof(Classes))]
    public void Every_class_runs_on_a_closed_even_loop_of_pieces_per_side_round_its_wheels(string template)
    {
        using var host = new HeadlessHost();
        var top = Place(host, template);
        var mainBody = top.Transform.Find("MainBody")!;
        Assert.Null(mainBody.Find("Track_Top_L"));
        var track = mainBody.Find("Static_Track")!.GameObject.GetComponent<Static_Track_Parent_CS>()!;
        Assert.True(track.Enabled);
        foreach (bool left in new[] { true, false })
        {
            var pieces = track.GetComponentsInChildren<Static_Track_Piece_CS>().Where(p => p.Is_Left == left).ToList();
            Assert.InRange(pieces.Count, 40, 120);
            Assert.Equal(0, pieces.Count % 2);
            Assert.All(pieces, p => Assert.Equal(pieces.Count, p.Pieces_Count));
            // Following the rear neighbours goes once round the whole loop.
            var seen = new HashSet<Static_Track_Piece_CS>();
            var piece = pieces[0];
            for (int i = 0; i < pieces.Count; i++)
            {
                // Add returns false for a piece already visited, so a ring shorter than the piece
                // count fails here; the next check makes the front link agree with the rear link.
                Assert.True(seen.Add(piece));
                Assert.Same(piece, piece.Rear_Script!.Front_Script);
                // Neighbours lie a piece length apart, and the ends of a piece reach toward them.
                Assert.InRange(Vector3.Distance(piece.Transform.Position, piece.Rear_Script.Transform.Position), track.Length * 0.85f, track.Length * 1.1f);
                piece = piece.Rear_Script;
            }
            Assert.Same(pieces[0], piece);
            // Type 1 pieces follow an anchor wheel and type 2 pieces lie between their neighbours;
            // a working loop here needs both.
            Assert.Contains(pieces, p => p.Type == 1);
            Assert.Contains(pieces, p => p.Type == 2);
            // The ground run's pieces lie on the ground under the road wheels.
            float lowest = pieces.Min(p => p.Transform.Position.Y);
            Assert.InRange(lowest, -0.05f, 0.1f);
        }
        var rollers = mainBody.Find("Support_Rollers")!.GameObject.GetComponentsInChildren<Static_Wheel_CS>();
        Assert.Equal(4, rollers.Count);
        Assert.Empty(host.Errors);
        // A type 1 piece that cannot find its wheel warns with this name, so silence means the
        // anchors were resolved.
        Assert.DoesNotContain(host.Warnings, w => w.Contains("Anchor_Transform"));
    }

    [Fact]
    public void A_shot_that_breaks_a_track_leaves_a_loose_chain_of_all_its_pieces_beside_the_tank()
    {
        using var host = new HeadlessHost();
        var top = Place(host, "Light_Tank");
        var mainBody = top.Transform.Find("MainBody")!;
        var collider = mainBody.Find("Track_Collider_L")!.GameObject.GetComponent<Damage_Control_04_Track_Collider_CS>()!;
        var pieces = mainBody.Find("Static_Track")!.GameObject.GetComponentsInChildren<Static_Track_Piece_CS>().Where(p => p.Is_Left).ToList();
        Assert.NotNull(collider.Linked_Piece_Script);
        // Infinite damage exceeds whatever hit points the track has, so the result does not depend
        // on the tank's settings.
        Assert.True(collider.Get_Damage(float.PositiveInfinity, 0));
        var copies = host.Engine.AllRoots().Where(o => o.Name.StartsWith("Track_Piece_L_", StringComparison.Ordinal)).ToList();
        Assert.Equal(pieces.Count, copies.Count);
        // An open chain has one hinge fewer than it has pieces, 39 for 40; one more would close it
        // into a ring.
        Assert.Equal(pieces.Count - 1, copies.Sum(c => c.GetComponents<HingeJoint>().Count));
        // The original pieces stay on the tank and are only hidden, while the copies are separate
        // root objects.
        Assert.All(pieces, p => Assert.False(p.GetComponent<MeshRenderer>()!.Enabled));
        host.Run(3f);
        // The chain settles on the ground and does not fall through it or fly apart.
        Assert.All(copies, c => Assert.InRange(c.Transform.Position.Y, -0.3f, 2.5f));
        Assert.All(copies, c => Assert.InRange(Vector3.Distance(c.Transform.Position, mainBody.Position), 0f, 8f));
        Assert.Empty(host.Errors);
    }
}
