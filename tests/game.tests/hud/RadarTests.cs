/*
 * Checks the radar and the enemy tagging on small hand-built scenes in a headless host. The
 * RadarTests constructor builds a player and a radar for each case; tests then change the window,
 * the radar's fields or the tagged objects, step the host and read back the radar's size, position
 * or blip count. The blip geometry is tested directly through the static Blip method, without
 * stepping. AssignTagsTests makes a host of its own in each test and lets game time run past the
 * three-second delay.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>The radar: its size and place on screen, which tagged objects it shows and where, and the enemy tags.</summary>
public class RadarTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RadarSystem radar;
    private readonly GameObject player;

    public RadarTests()
    {
        var e = host.Engine;
        e.BeginBuild();
        player = e.CreateObject("Player");
        radar = e.CreateObject("Radar").AddComponent<RadarSystem>();
        radar.Size = 200f;
        radar.Player = player;
        radar.NavBG = SpriteFactory.Get("RadarBack");
        // Tags and sprites are paired by index. "Landmark" has no sprite on purpose, which the
        // test of tagged objects relies on.
        radar.EnemyTag = new List<string> { "Enemy", "Landmark" };
        radar.Navtexture = new List<Sprite> { SpriteFactory.Get("Circle:16") };
        e.EndBuild();
        // At 1300 pixels wide the size of 200 set above stays 200, so the tests start from a known
        // size.
        host.Engine.Application.ScreenWidth = 1300;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Adds an object to the running scene. The radar does not see it at once, so callers run the
    /// host for 0.26 s before counting blips.
    /// </summary>
    private GameObject Tagged(string tag, Vector3 position)
    {
        var go = host.Engine.CreateObject(tag + "_" + position);
        go.Transform.Position = position;
        go.Tag = tag;
        return go;
    }

    /// <summary>
    /// The size follows the width in proportion to 200 at 1300: 2600 gives 200 * 2600 / 1300 = 400.
    /// </summary>
    [Theory]
    [InlineData(1300, 200f)]
    [InlineData(2600, 400f)]
    [InlineData(650, 100f)]
    public void The_radar_keeps_its_share_of_the_screen_width(int width, float size)
    {
        host.Engine.Application.ScreenWidth = width;
        host.Step();
        Assert.Equal(size, radar.Size, 3);
    }

    [Theory]
    [InlineData(Alignment.None, 0f, 0f)]
    [InlineData(Alignment.LeftTop, 0f, 0f)]
    [InlineData(Alignment.RightTop, 975.75f, 72f)]
    [InlineData(Alignment.LeftBot, 0f, 520f)]
    [InlineData(Alignment.RightBot, 1101f, 520f)]
    [InlineData(Alignment.MiddleTop, 540f, 200f)]
    [InlineData(Alignment.MiddleBot, 540f, 520f)]
    public void Each_alignment_places_the_radar_and_the_offset_moves_it(Alignment alignment, float x, float y)
    {
        host.Engine.Application.ScreenWidth = 1301;
        host.Engine.Application.ScreenHeight = 720;
        radar.PositionAlignment = alignment;
        radar.PositionOffset = new Vector2(5f, -3f);
        host.Step();
        // At 1301 pixels the radar is a little over 200 wide; half of 1301 rounds down to 650.
        float size = 200f * 1301f / 1300f;
        // Places that depend on the radar's size are worked out here, the rest come from the
        // table. Positions count down from the top: LeftBot gives 720 - 200.15 = 519.85 before the
        // offset. RightTop's 975.75 and 72 are three quarters of the width and a tenth of the
        // height.
        var expected = alignment switch
        {
            Alignment.LeftBot => new Vector2(x, 720f - size),
            Alignment.MiddleBot => new Vector2(650f - size / 2f, 720f - size),
            Alignment.RightBot => new Vector2(1301f - size, 720f - size),
            Alignment.MiddleTop => new Vector2(650f - size / 2f, size),
            _ => new Vector2(x, y),
        };
        // The offset is added as it stands, in pixels, since no canvas scaler is set. The
        // comparison has no tolerance, so reordering the float arithmetic can break it.
        Assert.Equal(expected + new Vector2(5f, -3f), radar.Position);
    }

    /// <summary>
    /// With a match of 0.5 the canvas scale is the geometric mean of the two ratios. For 2560 x
    /// 1080 these are 2 and 1.5, so the scale is 1.732, the size 346.41 and the offset 90.07.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 200f, 52f)]
    [InlineData(1920, 1080, 300f, 78f)]
    [InlineData(2560, 1080, 346.41f, 90.07f)]
    public void Beside_a_canvas_the_radar_takes_the_canvas_scale_for_its_size_and_offset(int width, int height, float size, float offset)
    {
        var scaler = host.Engine.CreateObject("HUD").AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280f, 720f);
        scaler.MatchWidthOrHeight = 0.5f;
        // With a scaler set, the share of the width no longer decides: at 1920 that rule would
        // give 295.4, not 300.
        radar.Canvas_Scaler = scaler;
        radar.PositionAlignment = Alignment.LeftTop;
        radar.PositionOffset = new Vector2(52f, 52f);
        host.Engine.Application.ScreenWidth = width;
        host.Engine.Application.ScreenHeight = height;
        host.Step();
        Assert.Equal(size, radar.Size, 1);
        Assert.Equal(offset, radar.Position.X, 1);
        Assert.Equal(offset, radar.Position.Y, 1);
    }

    /// <summary>
    /// Distance and blip width are both divided by the scale: 150 at scale 2 lies 75 pixels out and
    /// the 16-pixel sprite shrinks to 8. A blip is drawn only while distance plus half its width
    /// stays below the radius of 100: 91.9 + 8 passes, 92 + 8 does not.
    /// </summary>
    [Theory]
    // dx, dz, scale: drawn, pixels from the centre, blip width
    [InlineData(0f, 150f, 2f, true, 75f, 8f)]
    [InlineData(50f, 0f, 1f, true, 50f, 16f)]
    [InlineData(0f, 150f, 1f, false, 0f, 0f)]
    [InlineData(0f, 95f, 1f, false, 0f, 0f)]
    [InlineData(91.9f, 0f, 1f, true, 91.9f, 16f)]
    [InlineData(92f, 0f, 1f, false, 0f, 0f)]
    public void Blips_lie_by_distance_and_scale_and_none_crosses_the_rim(float dx, float dz, float scale, bool drawn, float fromCentre, float width)
    {
        var inposition = new Vector2(10f, 20f);
        var centre = new Vector3(100f, 0f, 100f);
        // The target is also 3 higher than the centre, which must not change the distance on the
        // radar.
        bool shown = RadarSystem.Blip(inposition, 200f, scale, 100f, centre, centre + new Vector3(dx, 3f, dz), 16, 16, out var rect);
        Assert.Equal(drawn, shown);
        // A blip that is not shown has no rectangle worth checking.
        if (!drawn) return;
        var middle = inposition + new Vector2(100f);
        Assert.Equal(fromCentre, Vector2.Distance(new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f), middle), 2);
        Assert.Equal(width, rect.Width, 3);
        // World z is up on the radar, x to the right.
        if (dz > 0f) Assert.True(rect.Y + rect.Height / 2f < middle.Y);
        if (dx > 0f) Assert.True(rect.X + rect.Width / 2f > middle.X);
    }

    [Fact]
    public void Tagged_objects_in_range_are_drawn_and_tags_without_a_sprite_or_a_background_draw_nothing()
    {
        // Three enemies lie in range, at about 36, 40 and 10; the fourth is 500 away and the
        // landmark has no sprite, so 3 blips are expected.
        Tagged("Enemy", new Vector3(20f, 0f, 30f));
        var retagged = Tagged("Enemy", new Vector3(-40f, 0f, 0f));
        var destroyed = Tagged("Enemy", new Vector3(-10f, 0f, 0f));
        Tagged("Enemy", new Vector3(0f, 0f, 500f));
        Tagged("Landmark", new Vector3(5f, 0f, 5f));
        // New objects are found within a quarter of a second; one that goes leaves the radar at once.
        host.Run(0.26f);
        Assert.Equal(3, radar.Blips_Drawn);
        // One blip goes by losing its tag and one by being destroyed, which leaves 1 of the 3.
        retagged.Tag = "Untagged";
        host.Engine.Destroy(destroyed);
        host.Step(2);
        Assert.Equal(1, radar.Blips_Drawn);
        radar.Show = false;
        host.Step();
        Assert.Equal(0, radar.Blips_Drawn);
        // Shown again first, so that the next zero can come only from the missing background.
        radar.Show = true;
        radar.NavBG = null;
        host.Step();
        Assert.Equal(0, radar.Blips_Drawn);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_scale_of_0_or_less_is_taken_as_1()
    {
        radar.Scale = -3f;
        Tagged("Enemy", new Vector3(50f, 0f, 0f));
        host.Run(0.26f);
        Assert.Equal(1f, radar.Scale);
        Assert.Equal(1, radar.Blips_Drawn);
    }

    [Fact]
    public void Without_a_centre_the_radar_follows_the_selected_tank()
    {
        var e = host.Engine;
        // Only without a player object does the radar look for the selected tank.
        radar.Player = null;
        e.BeginBuild();
        e.CreateObject("Game_Controller").AddComponent<ID_Manager_CS>();
        var bodies = new List<Transform>();
        for (int i = 1; i <= 2; i++)
        {
            var top = e.CreateObject("Tank_" + i);
            top.AddComponent<ID_Settings_CS>().Tank_ID = i;
            // The rigidbody sits on a child, and it is this body, not the tank's top object, that
            // the radar must centre on.
            var body = e.CreateObject("MainBody", top.Transform);
            body.AddComponent<Rigidbody>().UseGravity = false;
            body.Transform.Position = new Vector3(i * 100f, 0f, 0f);
            bodies.Add(body.Transform);
        }
        e.EndBuild();
        host.Step(2);
        Assert.Same(bodies[0], radar.Centre_Transform);
        // Sets the flag on both tanks so that exactly one is selected. The centre is read without
        // another step, so it must follow the selection at once.
        foreach (var id in e.FindObjectsOfType<ID_Settings_CS>()) id.Is_Selected = id.Tank_ID == 2;
        Assert.Same(bodies[1], radar.Centre_Transform);
    }
}

/// <summary>Enemy tags: given 3 seconds into the battle, never over a wreck's "Finish", and again after a respawn.</summary>
public class AssignTagsTests
{
    [Fact]
    public void The_tag_comes_after_3_seconds_leaves_a_wreck_alone_and_returns_after_a_respawn()
    {
        using var host = new HeadlessHost();
        // This tank has no ID_Settings_CS and is still tagged: a missing identity does not hold
        // the tag back.
        var tank = host.Engine.CreateObject("Enemy_Tank");
        tank.AddComponent<AssignTags>();
        // Checked on both sides of the limit: still untagged at 2.9 s, tagged by 3.1 s.
        host.Run(2.9f);
        Assert.Equal("Untagged", tank.Tag);
        host.Run(0.2f);
        Assert.Equal("Enemy", tank.Tag);

        var early = host.Engine.CreateObject("Early_Wreck");
        early.AddComponent<AssignTags>();
        host.Step();
        // The wreck's tag is set while the delay is still running, so the delay ends on an object
        // that is no longer untagged.
        early.Tag = "Finish";
        host.Run(3.5f);
        Assert.Equal("Finish", early.Tag);

        // The tag is cleared by hand, so finding "Enemy" afterwards proves that the message
        // started the tagging again.
        tank.Tag = "Untagged";
        tank.SendMessage("Respawned");
        host.Run(3.1f);
        Assert.Equal("Enemy", tank.Tag);
    }

    /// <summary>The radar shows the same side as the markers and bars: a tank on the player's side is never tagged.</summary>
    [Theory]
    [InlineData(0, "Untagged")]
    [InlineData(1, "Enemy")]
    [InlineData(2, "Untagged")]
    public void Only_a_hostile_tank_is_tagged(int relationship, string tag)
    {
        using var host = new HeadlessHost();
        var tank = host.Engine.CreateObject("Tank");
        // The relationship is set before AssignTags is added, so it is in place whenever that
        // component reads it.
        tank.AddComponent<ID_Settings_CS>().Relationship = relationship;
        tank.AddComponent<AssignTags>();
        host.Run(3.1f);
        Assert.Equal(tag, tank.Tag);
    }
}
