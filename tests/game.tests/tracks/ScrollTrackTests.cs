/*
 * Checks how Track_Scroll_CS turns the rotation of a reference wheel into a texture offset on the
 * belt, and when it must stand still. A test builds a Rig, adds the component through Scroll, and
 * steps the host once so that the wheel is found and its starting angle taken. It then turns the
 * wheel or sends a message to the hull, steps again, and reads Delta_Ang and Offset. The last
 * tests cover the wheel groups that take their motion from the belt.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class ScrollTrackTests
{
    /// <summary>A hull with a reference wheel in a wheel group and a belt object beside it.</summary>
    private sealed class Rig : IDisposable
    {
        public HeadlessHost Host { get; } = new();
        public GameObject Body { get; }
        public Transform Wheel { get; }
        public GameObject Belt { get; }
        public MeshRenderer Renderer { get; }
        public Material Shared { get; } = new();

        /// <summary>
        /// A non-zero wheelRest lays the wheel over before a scroll component reads it. The belt
        /// starts with the Shared material, so a test can see whether that one is written to.
        /// </summary>
        public Rig(Vector3 wheelRest = default)
        {
            Body = Host.Engine.CreateObject("MainBody");
            var group = Host.Engine.CreateObject("Road_Wheels", Body.Transform);
            Wheel = Host.Engine.CreateObject("RoadWheel_L", group.Transform).Transform;
            Wheel.LocalEulerAngles = wheelRest;
            Belt = Host.Engine.CreateObject("Scroll_Track_L", Body.Transform);
            Renderer = Belt.AddComponent<MeshRenderer>();
            Renderer.Mesh = MeshShapes.Box(Vector3.One);
            Renderer.Material = Shared;
        }

        /// <summary>
        /// The names only have to be right by the next step, when the wheel is looked up, so a test
        /// can still change them after this call.
        /// </summary>
        public Track_Scroll_CS Scroll(bool isLeft = true)
        {
            var s = Belt.AddComponent<Track_Scroll_CS>();
            s.Is_Left = isLeft;
            s.Reference_Name = "RoadWheel_L";
            s.Reference_Parent_Name = "Road_Wheels";
            return s;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Brings an expected offset into the range from 0 up to 1: a turn of 90° from offset 0 gives
    /// -90 × 0.005 = -0.45, which reads as 0.55.
    /// </summary>
    private static float Wrapped(float offset) => Maths.Repeat(offset, 1f);

    [Theory]
    [InlineData(0f, 90f, -90f)] // the sign follows DeltaAngle(current, previous)
    [InlineData(350f, 10f, -20f)] // across 0°: 20° the short way, not 340°
    [InlineData(10f, 350f, 20f)]
    [InlineData(90f, 90f, 0f)]
    public void The_texture_moves_by_the_rate_for_each_degree_the_reference_wheel_turns(float from, float to, float expectedDelta)
    {
        using var rig = new Rig();
        var scroll = rig.Scroll();
        rig.Host.Step();
        rig.Wheel.LocalEulerAngles = new Vector3(0f, from, 0f);
        rig.Host.Step();
        // The step to the starting angle scrolls the belt too: from 0° to 350° is 10° the short
        // way and adds 0.05. The offset is therefore read here, so that only the next turn is
        // measured.
        var before = scroll.Offset;
        rig.Wheel.LocalEulerAngles = new Vector3(0f, to, 0f);
        rig.Host.Step();
        Assert.Equal(expectedDelta, scroll.Delta_Ang, 3);
        Assert.Equal(Wrapped(before.X + expectedDelta * 0.005f), scroll.Offset.X, 4);
        Assert.Equal(0f, scroll.Offset.Y);
        Assert.Equal(scroll.Offset, rig.Renderer.Material.GetTextureOffset(Material.MainTextureName));
        // The belt scrolls its own copy; a material shared through the template stays as it was.
        Assert.NotSame(rig.Shared, rig.Renderer.Material);
        Assert.Equal(Vector2.Zero, rig.Shared.TextureOffset);
        Assert.Empty(rig.Host.Errors);
    }

    [Fact]
    public void A_wheel_laid_on_its_side_scrolls_by_its_turn_about_its_own_axle_and_v_scrolls_when_asked()
    {
        using var rig = new Rig(new Vector3(0f, 0f, 90f));
        var scroll = rig.Scroll();
        scroll.Scroll_Y_Axis = true;
        rig.Host.Step();
        var rest = rig.Wheel.LocalRotation;
        // Multiplied on the right, the turn is about the wheel's own Y axis, its axle, whatever
        // the rest pose.
        rig.Wheel.LocalRotation = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * Maths.Deg2Rad);
        rig.Host.Step();
        Assert.Equal(-30f, scroll.Delta_Ang, 2);
        Assert.Equal(Wrapped(-30f * 0.005f), scroll.Offset.Y, 3);
        Assert.Equal(0f, scroll.Offset.X);
    }

    [Fact]
    public void A_missing_reference_wheel_is_one_error_and_the_component_leaves()
    {
        using var rig = new Rig();
        var scroll = rig.Scroll();
        scroll.Reference_Name = "RoadWheel_9";
        // Three steps, so an error repeated at each step would show up as more than one.
        rig.Host.Step(3);
        Assert.Equal(new[] { "'Reference wheel' for Scroll_Track cannot be found." }, rig.Host.Errors);
        Assert.False(scroll.IsAlive);
    }

    [Fact]
    public void A_broken_side_hides_and_stops_through_a_pause_and_only_its_own_repair_brings_it_back()
    {
        using var rig = new Rig();
        var left = rig.Scroll();
        var right = rig.Host.Engine.CreateObject("Scroll_Track_R", rig.Body.Transform);
        var rightRenderer = right.AddComponent<MeshRenderer>();
        var rightScroll = right.AddComponent<Track_Scroll_CS>();
        // This belt gets its wheel directly and keeps the default Is_Left, so messages for the
        // left side must pass it by.
        rightScroll.Reference_Wheel = rig.Wheel;
        rig.Host.Step();
        rig.Body.BroadcastMessage("Track_Destroyed_Linkage", true);
        rig.Body.BroadcastMessage("Pause", true);
        // Ending a pause must not switch a broken belt back on.
        rig.Body.BroadcastMessage("Pause", false);
        Assert.False(left.Enabled);
        Assert.False(rig.Renderer.Enabled);
        Assert.True(rightScroll.Enabled && rightRenderer.Enabled);
        rig.Wheel.LocalEulerAngles = new Vector3(0f, 40f, 0f);
        rig.Host.Step();
        Assert.Equal(0f, left.Offset.X);
        // The flag names the side: false is the right side's repair and must not revive the left
        // belt.
        rig.Body.BroadcastMessage("Track_Repaired_Linkage", false);
        Assert.False(left.Enabled);
        rig.Body.BroadcastMessage("Track_Repaired_Linkage", true);
        Assert.True(left.Enabled && rig.Renderer.Enabled);
        // Back on, it counts from where the wheel is now instead of catching up the turn it missed.
        rig.Host.Step();
        Assert.Equal(0f, left.Delta_Ang);
    }

    [Fact]
    public void Nothing_scrolls_while_no_camera_sees_the_hull()
    {
        using var rig = new Rig();
        var setting = rig.Body.AddComponent<MainBody_Setting_CS>();
        var scroll = rig.Scroll();
        rig.Host.Step();
        setting.Visible_Flag = false;
        rig.Wheel.LocalEulerAngles = new Vector3(0f, 40f, 0f);
        rig.Host.Step();
        Assert.Equal(0f, scroll.Offset.X);
        setting.Visible_Flag = true;
        rig.Host.Step();
        // The turn made out of sight is not lost: the last angle stays at 0° while hidden, so the
        // first visible step yields the whole -40°. A repair, by contrast, starts counting afresh.
        Assert.Equal(-40f, scroll.Delta_Ang, 3);
    }

    [Fact]
    public void Undriven_wheel_groups_are_handed_each_scroll_track_once()
    {
        using var rig = new Rig();
        var group = rig.Host.Engine.CreateObject("Static_Wheels", rig.Body.Transform).AddComponent<ScrollTrackListener>();
        var scroll = rig.Scroll();
        rig.Host.Step(3);
        Assert.Equal(new[] { scroll }, group.Tracks);
    }

    /// <summary>With no static track running (the level of detail shows the belts), return rollers turn with their side's belt.</summary>
    [Fact]
    public void Return_rollers_turn_with_the_scroll_belt_of_their_side()
    {
        using var rig = new Rig();
        // A mesh 0.8 across gives the reference wheel its radius of 0.4, from which the expected
        // roller angle is worked out.
        rig.Wheel.GameObject.AddComponent<MeshRenderer>().Mesh = MeshShapes.Box(new Vector3(0.8f, 0.4f, 0.8f));
        var rollers = rig.Host.Engine.CreateObject("Support_Rollers", rig.Body.Transform).AddComponent<Static_Wheel_Parent_CS>();
        rollers.Wheel_Radius = 0.25f;
        rig.Scroll();
        rig.Host.Step();
        rig.Wheel.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        // The rollers may read the belt's turn a frame after it was made.
        rig.Host.Step(2);
        // 30° of the 0.4 m reference wheel carries the belt as far as 48° of a 0.25 m roller.
        Assert.Equal(48f, rollers.Left_Angle_Y, 2);
        // There is no right belt here, so the right rollers must stay at 0°.
        Assert.Equal(0f, rollers.Right_Angle_Y);
    }

    /// <summary>
    /// Records the calls it gets by message name, so a track handed over twice would appear twice
    /// in the list.
    /// </summary>
    private sealed class ScrollTrackListener : Component
    {
        public List<Track_Scroll_CS> Tracks { get; } = new();

        private void Prepare_With_Scroll_Track(Track_Scroll_CS track) => Tracks.Add(track);
    }
}
