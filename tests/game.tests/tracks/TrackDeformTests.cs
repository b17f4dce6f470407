/*
 * Tests the component that bends a scroll track's belt to its road wheels: the vertices listed for
 * a wheel rise or sink by the wheel's present height less its stored rest height. The Rig builds a
 * tiny belt and two wheels, which the component finds by wheel name and parent name. A test moves
 * a wheel, steps the host and reads the vertices and version counters of the renderer's mesh.
 * Set-up data is changed before the first step, because that is when the component checks it and
 * looks up its wheels.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class TrackDeformTests
{
    /// <summary>A belt of four vertices over two road wheels: vertices 0 and 1 ride on the first, 2 on the second, 3 on none.</summary>
    private sealed class Rig : IDisposable
    {
        public HeadlessHost Host { get; } = new();
        public GameObject Body { get; }
        public Transform[] Wheels { get; }
        public MeshRenderer Renderer { get; }
        public Mesh Shared { get; }
        public Track_Deform_CS Deform { get; }

        /// <summary>
        /// The expected rest shape for all tests. The mesh and the component each get a clone, so
        /// writing to either array cannot shift the values the tests compare with.
        /// </summary>
        public static readonly Vector3[] Rest = { new(0f, 0f, 1f), new(0.5f, 0f, 1f), new(0f, 0f, -1f), new(0f, 1f, 0f) };

        /// <summary>
        /// The constructor does not step the host, which leaves each test free to spoil the set-up
        /// or add components first.
        /// </summary>
        public Rig()
        {
            Body = Host.Engine.CreateObject("MainBody");
            var group = Host.Engine.CreateObject("Road_Wheels", Body.Transform);
            Wheels = new[] { 0, 1 }.Select(i =>
            {
                var w = Host.Engine.CreateObject($"RoadWheel_{i}_L", group.Transform).Transform;
                // The height of 0.4 equals the rest heights given below, so the travel starts at
                // zero. The wheels stand at z = 1 and z = -1, like the vertices they carry.
                w.LocalPosition = new Vector3(-1f, 0.4f, 1f - 2f * i);
                return w;
            }).ToArray();
            var belt = Host.Engine.CreateObject("Scroll_Track_L", Body.Transform);
            Renderer = belt.AddComponent<MeshRenderer>();
            Shared = new Mesh("belt", (Vector3[])Rest.Clone(), new Vector3[4], new Vector2[4], new[] { 0, 1, 2, 0, 2, 3 });
            Renderer.Mesh = Shared;
            Deform = belt.AddComponent<Track_Deform_CS>();
            Deform.Anchor_Num = 2;
            Deform.Anchor_Names = new[] { "RoadWheel_0_L", "RoadWheel_1_L" };
            Deform.Anchor_Parent_Names = new[] { "Road_Wheels", "Road_Wheels" };
            Deform.Initial_Pos_Array = new[] { 0.4f, 0.4f };
            Deform.Initial_Vertices = (Vector3[])Rest.Clone();
            // One list per anchor, in the order of the names. Vertex 3 is in none of them and so
            // must never move.
            Deform.Movable_Vertices_List = new[] { new[] { 0, 1 }, new[] { 2 } };
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Each_road_wheel_moves_its_own_vertices_by_its_travel_from_rest()
    {
        using var rig = new Rig();
        rig.Host.Step();
        // The counters are read after the first step, once the renderer holds the belt's own mesh;
        // read earlier they would belong to the shared one.
        int version = rig.Renderer.Mesh!.Version, vertexVersion = rig.Renderer.Mesh.VertexVersion;
        // The wheel moves on all three axes, but only the 0.12 of height may reach the belt.
        rig.Wheels[0].LocalPosition += new Vector3(0.3f, 0.12f, 0.2f);
        rig.Wheels[1].LocalPosition -= new Vector3(0f, 0.05f, 0f);
        rig.Host.Step();
        var v = rig.Renderer.Mesh.Vertices;
        // Only the height counts: sideways and along the hull the belt stays where it is.
        Assert.Equal((Rig.Rest[0].X, Rig.Rest[0].Z), (v[0].X, v[0].Z));
        Assert.Equal(Rig.Rest[0].Y + 0.12f, v[0].Y, 5);
        Assert.Equal((Rig.Rest[1].X, Rig.Rest[1].Z), (v[1].X, v[1].Z));
        Assert.Equal(Rig.Rest[1].Y + 0.12f, v[1].Y, 5);
        Assert.Equal(Rig.Rest[2].Y - 0.05f, v[2].Y, 5);
        Assert.Equal(Rig.Rest[3], v[3]);
        // The belt takes its own copy of the mesh and moves only its positions, so the GPU buffer is rewritten in place.
        Assert.NotSame(rig.Shared, rig.Renderer.Mesh);
        Assert.Equal(Rig.Rest, rig.Shared.Vertices);
        Assert.Equal(version, rig.Renderer.Mesh.Version);
        Assert.True(rig.Renderer.Mesh.VertexVersion > vertexVersion);
        // Each frame starts from the rest shape: travel does not pile up.
        rig.Host.Step(5);
        Assert.Equal(Rig.Rest[0].Y + 0.12f, rig.Renderer.Mesh.Vertices[0].Y, 5);
    }

    [Fact]
    public void An_anchor_missing_at_run_time_is_skipped_and_its_vertices_keep_their_rest_positions()
    {
        using var rig = new Rig();
        // No wheel has this name. It is put in before the first step, so the lookup fails from the
        // start.
        rig.Deform.Anchor_Names![1] = "RoadWheel_7_L";
        rig.Host.Step();
        rig.Wheels[0].LocalPosition += new Vector3(0f, 0.1f, 0f);
        rig.Host.Step();
        Assert.Equal(Rig.Rest[0].Y + 0.1f, rig.Renderer.Mesh!.Vertices[0].Y, 5);
        Assert.Equal(Rig.Rest[2], rig.Renderer.Mesh.Vertices[2]);
        // The wheel is gone before the next step, so vertex 0 has to return from 0.1 above rest to
        // its rest position, without an error.
        rig.Wheels[0].GameObject.Engine.DestroyImmediate(rig.Wheels[0].GameObject);
        rig.Host.Step();
        Assert.Equal(Rig.Rest[0], rig.Renderer.Mesh.Vertices[0]);
        Assert.Empty(rig.Host.Errors);
    }

    /// <summary>
    /// Each row holds a label shown when the test fails, a change that spoils a fresh rig, and a
    /// piece of the expected error text. The mesh has four vertices, so valid indices run from 0 to
    /// 3 and 4 is the first one past the end.
    /// </summary>
    public static TheoryData<string, Action<Track_Deform_CS>, string> BadSetUps => new()
    {
        { "an anchor without names", d => d.Anchor_Parent_Names = new[] { "Road_Wheels" }, "Anchor wheels of Scroll Track are not assigned." },
        { "a vertex index past the mesh", d => d.Movable_Vertices_List![1] = new[] { 2, 4 }, "names vertex 4 for anchor 1, but the mesh has 4 vertices" },
        { "a negative vertex index", d => d.Movable_Vertices_List![0] = new[] { -1 }, "names vertex -1 for anchor 0" },
        { "fewer vertex lists than anchors", d => d.Movable_Vertices_List = new[] { new[] { 0 } }, "holds 1 vertex lists for 2 anchors" },
        { "fewer rest heights than anchors", d => d.Initial_Pos_Array = new[] { 0.4f }, "holds 1 rest heights for 2 anchors" },
        { "rest vertices that are not the mesh's", d => d.Initial_Vertices = new Vector3[3], "holds 3 vertices, but its mesh has 4" },
        { "no rest vertices", d => d.Initial_Vertices = null, "holds 0 vertices, but its mesh has 4" },
        { "a negative anchor count", d => d.Anchor_Num = -1, "cannot be negative" },
        { "no mesh", d => d.GetComponent<MeshRenderer>()!.Mesh = null, "has no mesh to deform" },
    };

    [Theory]
    [MemberData(nameof(BadSetUps))]
    public void Bad_set_up_data_is_one_error_and_the_component_leaves_before_any_frame_indexes_it(string fault, Action<Track_Deform_CS> spoil, string message)
    {
        using var rig = new Rig();
        spoil(rig.Deform);
        // Three frames but one error: the component must remove itself, not report again each
        // frame or go on to use the bad data.
        rig.Host.Step(3);
        var error = Assert.Single(rig.Host.Errors);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.False(rig.Deform.IsAlive, fault);
    }

    [Fact]
    public void Deforming_and_scrolling_a_belt_allocate_nothing_per_frame()
    {
        using var rig = new Rig();
        // Wheel 0 moves up and down for the deforming and wheel 1 turns for the scrolling, so both
        // components have work in each measured frame.
        var scroll = rig.Deform.GameObject.AddComponent<Track_Scroll_CS>();
        scroll.Reference_Wheel = rig.Wheels[1];
        // A first pass over the same motion warms up whatever grows once (and the compiler's tiers).
        long allocated = 0;
        // The second pass overwrites the figure of the first, so only the warmed-up pass is
        // judged.
        for (int pass = 0; pass < 2; pass++)
        {
            // This counter covers the calling thread only; work done on another thread would not
            // show up here.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
            {
                rig.Wheels[0].LocalPosition = new Vector3(-1f, 0.4f + 0.001f * i, 1f);
                rig.Wheels[1].LocalEulerAngles = new Vector3(0f, i * 7f, 0f);
                rig.Host.Step();
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
        // The last frame has i = 199, a travel of 0.199. This and the offset below prove that the
        // belt really moved and scrolled, so the zero is not that of idle components.
        Assert.Equal(Rig.Rest[0].Y + 0.199f, rig.Renderer.Mesh!.Vertices[0].Y, 4);
        Assert.NotEqual(0f, scroll.Offset.X);
    }

    [Fact]
    public void Nothing_deforms_while_no_camera_sees_the_hull_and_a_pause_stops_it()
    {
        using var rig = new Rig();
        // The rig has no such component by default, and the belt deforms without it in the other
        // tests.
        var setting = rig.Body.AddComponent<MainBody_Setting_CS>();
        rig.Host.Step();
        setting.Visible_Flag = false;
        rig.Wheels[0].LocalPosition += new Vector3(0f, 0.1f, 0f);
        rig.Host.Step();
        Assert.Equal(Rig.Rest[0], rig.Renderer.Mesh!.Vertices[0]);
        // The hull is seen again before the next step, so from here only the pause can hold the
        // belt still.
        setting.Visible_Flag = true;
        rig.Body.BroadcastMessage("Pause", true);
        rig.Host.Step();
        Assert.Equal(Rig.Rest[0], rig.Renderer.Mesh.Vertices[0]);
        rig.Body.BroadcastMessage("Pause", false);
        rig.Host.Step();
        // The wheel moved while nothing deformed; the belt catches up with its full travel in the
        // first frame after the pause.
        Assert.Equal(Rig.Rest[0].Y + 0.1f, rig.Renderer.Mesh.Vertices[0].Y, 5);
    }

    [Fact]
    public void A_belt_whose_wheels_stand_still_is_not_written_again_until_one_moves()
    {
        using var rig = new Rig();
        // Travel on the other wheel gives the belt a shape other than rest, which the later writes
        // must keep.
        rig.Wheels[1].LocalPosition += new Vector3(0f, 0.1f, 0f);
        rig.Host.Step();
        var mesh = rig.Renderer.Mesh!;
        int written = mesh.VertexVersion;
        Assert.Equal(Rig.Rest[2].Y + 0.1f, mesh.Vertices[2].Y, 5);
        // A move without any change in height must not cause a write, however many frames pass.
        rig.Wheels[0].LocalPosition += new Vector3(0.2f, 0f, 0.1f);
        rig.Host.Step(5);
        Assert.Equal(written, mesh.VertexVersion);

        rig.Wheels[0].LocalPosition += new Vector3(0f, 0.05f, 0f);
        rig.Host.Step();
        Assert.Equal(written + 1, mesh.VertexVersion);
        Assert.Equal(Rig.Rest[0].Y + 0.05f, mesh.Vertices[0].Y, 5);
        // The write caused by wheel 0 must still carry the 0.1 of wheel 1, which did not move this
        // time.
        Assert.Equal(Rig.Rest[2].Y + 0.1f, mesh.Vertices[2].Y, 5);
        // A wheel shot away leaves its vertices at rest, once.
        rig.Host.Engine.Destroy(rig.Wheels[1].GameObject);
        rig.Host.Step(3);
        // One write for wheel 0 and one for the lost wheel; the other two of these three frames
        // add none.
        Assert.Equal(written + 2, mesh.VertexVersion);
        Assert.Equal(Rig.Rest[2].Y, mesh.Vertices[2].Y, 5);
    }
}
