/*
 * Tests the choice between a detailed static track and two simple scroll tracks, made from the
 * height of the camera's view at the hull. A view lower than the threshold shows the static track,
 * a higher one the scroll tracks. The Rig builds the three track objects, the camera and the
 * controller; a test sets the view height, steps the host and reads which objects are active. A
 * break, a missing camera, an unseen hull or unassigned tracks each suspend that choice in their
 * own way.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class TrackLodTests
{
    /// <summary>A hull with a stand-in static track and two scroll tracks, and a main camera looking at it along z.</summary>
    private sealed class Rig : IDisposable
    {
        public HeadlessHost Host { get; } = new();
        public GameObject Body { get; }
        public GameObject Static { get; }
        public GameObject Left { get; }
        public GameObject Right { get; }
        public Camera Camera { get; }
        public Track_LOD_Control_CS Lod { get; }

        public Rig(bool camera = true)
        {
            Body = Host.Engine.CreateObject("MainBody");
            Static = Host.Engine.CreateObject("Static_Track", Body.Transform);
            Left = Host.Engine.CreateObject("Scroll_Track_L", Body.Transform);
            Right = Host.Engine.CreateObject("Scroll_Track_R", Body.Transform);
            var eye = Host.Engine.CreateObject("Main_Camera");
            eye.Tag = Camera.MainCameraTag;
            Camera = eye.AddComponent<Camera>();
            // ViewHeight uses half of this angle, 30 degrees, so the two must change together. A
            // height of 15 puts the camera 15 / (2 × 0.577), about 13 units, from the hull.
            Camera.FieldOfView = 60f;
            // A disabled camera keeps its object and tag, so a test can switch it on later.
            Camera.Enabled = camera;
            Lod = Body.AddComponent<Track_LOD_Control_CS>();
            Lod.Static_Track = Static;
            Lod.Scroll_Track_L = Left;
            Lod.Scroll_Track_R = Right;
        }

        /// <summary>Puts the camera where the view is that high at the hull.</summary>
        public void ViewHeight(float height) =>
            Camera.Transform.Position = new Vector3(0f, 0f, -height / (2f * MathF.Tan(30f * Maths.Deg2Rad)));

        /// <summary>
        /// Near and Far are not opposites: with all three objects active, as they are before the
        /// first choice, both are false.
        /// </summary>
        public bool Near => Static.ActiveSelf && !Left.ActiveSelf && !Right.ActiveSelf;

        public bool Far => !Static.ActiveSelf && Left.ActiveSelf && Right.ActiveSelf;

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(14.9f, true)]
    [InlineData(15.1f, false)]
    public void At_the_start_a_view_below_the_threshold_shows_the_static_track_and_above_it_the_scroll_tracks(float height, bool near)
    {
        using var rig = new Rig();
        rig.ViewHeight(height);
        rig.Host.Step();
        // The heights lie 0.1 on either side of the threshold of 15, and the distance is rounded,
        // so three decimals are enough.
        Assert.Equal(height, rig.Lod.Frustum_Height, 3);
        Assert.True(near ? rig.Near : rig.Far);
    }

    [Theory]
    [InlineData(14.9f, 15.1f)]
    [InlineData(15.1f, 14.9f)]
    public void Crossing_the_threshold_switches_and_standing_exactly_on_it_keeps_the_choice(float from, float to)
    {
        using var rig = new Rig();
        rig.ViewHeight(from);
        rig.Host.Step();
        bool wasNear = rig.Near;
        rig.ViewHeight(15f);
        rig.Host.Step();
        // Exactly on it, whatever the rounding of the distance made of 15.
        rig.Lod.Threshold = rig.Lod.Frustum_Height;
        // The threshold now equals the measured height exactly, which is neither below nor above
        // it, so three more frames may not change the choice.
        rig.Host.Step(3);
        Assert.Equal(wasNear, rig.Near);
        Assert.Equal(!wasNear, rig.Far);
        // Back to the plain threshold, so that the new height lies clearly on the other side.
        rig.Lod.Threshold = 15f;
        rig.ViewHeight(to);
        rig.Host.Step();
        Assert.Equal(!wasNear, rig.Near);
    }

    [Fact]
    public void Without_a_main_camera_the_tracks_stay_as_they_are_and_the_choice_waits_for_one()
    {
        using var rig = new Rig(camera: false);
        // A height of 30 would call for the scroll tracks, so three objects still active mean that
        // no choice was made.
        rig.ViewHeight(30f);
        rig.Host.Step(3);
        Assert.True(rig.Static.ActiveSelf && rig.Left.ActiveSelf && rig.Right.ActiveSelf);
        rig.Camera.Enabled = true;
        rig.Host.Step();
        Assert.True(rig.Far);
        rig.Camera.Enabled = false;
        // This height would call for the static track, but the old choice must hold until the
        // camera is back.
        rig.ViewHeight(5f);
        rig.Host.Step(3);
        Assert.True(rig.Far);
        rig.Camera.Enabled = true;
        rig.Host.Step();
        Assert.True(rig.Near);
        Assert.Empty(rig.Host.Errors);
    }

    [Fact]
    public void A_break_shows_the_static_track_until_the_repair_and_then_the_next_frame_chooses_again()
    {
        using var rig = new Rig();
        rig.ViewHeight(40f);
        rig.Host.Step();
        Assert.True(rig.Far);
        rig.Body.BroadcastMessage("Track_Destroyed_Linkage", true);
        // Checked without a step: the message itself switches the tracks, although the view of 40
        // would call for the scroll tracks.
        Assert.True(rig.Near);
        rig.Body.BroadcastMessage("Pause", true);
        // The end of a pause must not switch the controller on again while the track is broken, or
        // the next frame would hide the static track.
        rig.Body.BroadcastMessage("Pause", false);
        rig.Host.Step(3);
        Assert.True(rig.Near);
        Assert.False(rig.Lod.Enabled);
        rig.Body.BroadcastMessage("Track_Repaired_Linkage", true);
        rig.Host.Step();
        Assert.True(rig.Far);
    }

    [Fact]
    public void While_no_camera_sees_the_hull_the_choice_stands()
    {
        using var rig = new Rig();
        var setting = rig.Body.AddComponent<MainBody_Setting_CS>();
        rig.ViewHeight(40f);
        rig.Host.Step();
        setting.Visible_Flag = false;
        // The height crosses the threshold while the hull is unseen, so the switch has to wait for
        // the flag.
        rig.ViewHeight(5f);
        rig.Host.Step(2);
        Assert.True(rig.Far);
        setting.Visible_Flag = true;
        rig.Host.Step();
        Assert.True(rig.Near);
    }

    [Fact]
    public void Unassigned_tracks_are_one_warning_and_the_controller_leaves()
    {
        using var rig = new Rig();
        // Cleared before the first step, when the controller checks its tracks. It then leaves, so
        // three frames give one warning and the remaining tracks stay active.
        rig.Lod.Scroll_Track_R = null;
        rig.Host.Step(3);
        Assert.Equal(new[] { "Track LOD system cannot work, because the tracks are not assigned." }, rig.Host.Warnings);
        Assert.False(rig.Lod.IsAlive);
        Assert.True(rig.Static.ActiveSelf && rig.Left.ActiveSelf);
    }
}
