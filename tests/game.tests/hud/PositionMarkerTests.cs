/*
 * Checks the markers that point towards tanks from the border of the screen: their placement,
 * colour, visibility and lifetime. The constructor sets up a canvas, a main camera at the origin
 * and a controller object with the ID manager and the marker control. Tank adds a tank and steps
 * the host, after which the control holds an entry for it in markerDictionary, keyed by the tank's
 * identity component. Tests then move the tank or camera, step again and read that entry. The
 * setup tests cover a missing prefab, canvas name or canvas.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>The position markers: one per registered tank, at the screen edge in the tank's direction.</summary>
public class PositionMarkerTests : IDisposable
{
    /// <summary>
    /// The same size serves as the scaler's reference resolution, so expected pixel offsets such as
    /// 96 and 120 apply at a scale of 1.
    /// </summary>
    private const float W = 1280f, H = 720f;
    private readonly int storedInputType = General_Settings_CS.Input_Type;
    private readonly HeadlessHost host = new();
    private readonly UI_Position_Marker_Control_CS markers;
    private readonly Camera camera;

    public PositionMarkerTests()
    {
        General_Settings_CS.Input_Type = 99;
        var e = host.Engine;
        // The template's root carries the layout and its child the image. The entry likewise keeps
        // Marker_Transform, for position and size, apart from Marker_Image, for colour and
        // visibility.
        e.Content.AddTemplate("Test_Marker", JsonNode.Parse("""
            {"name": "Marker", "components": [{"type": "RectLayout", "SizeDelta": [30, 30]}],
             "children": [{"name": "Arrow", "components": [{"type": "RectLayout", "SizeDelta": [30, 30]}, {"type": "Image"}]}]}
            """)!.AsObject());
        e.BeginBuild();
        var hud = e.CreateObject("HUD");
        hud.AddComponent<Canvas>();
        hud.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(W, H);
        // The control looks its canvas up under this name; with another name it warns and removes
        // itself, as the setup tests show.
        e.CreateObject("Canvas_Markers", hud.Transform).AddComponent<Canvas>();
        var eye = e.CreateObject("Eye");
        camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        eye.Tag = Camera.MainCameraTag;
        var registry = e.CreateObject("Game_Controller");
        registry.AddComponent<ID_Manager_CS>();
        markers = registry.AddComponent<UI_Position_Marker_Control_CS>();
        markers.Marker_Prefab = e.Content.FindTemplate("Test_Marker");
        e.EndBuild();
        // The control starts in this step, before a test adds its first tank.
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        General_Settings_CS.Input_Type = storedInputType;
    }

    /// <summary>A tank joining the battle at a point: identity on its top, a rigid body below, and a brain when an action is given.</summary>
    private ID_Settings_CS Tank(int id, int relationship, Vector3 at, int? actionType = null)
    {
        var e = host.Engine;
        var top = e.CreateObject("Tank_" + id);
        top.Transform.Position = at;
        var identity = top.AddComponent<ID_Settings_CS>();
        identity.Tank_ID = id;
        identity.Relationship = relationship;
        e.CreateObject("MainBody", top.Transform).AddComponent<Rigidbody>().UseGravity = false;
        // Null means no AI_CS at all, which differs from action 0: a hostile without a brain is
        // drawn opaque, one with action 0 at a quarter alpha.
        if (actionType is int action)
        {
            var brain = e.CreateObject("AI", top.Transform).AddComponent<AI_CS>();
            // The brain's own work is not under test: it only tells the markers its action.
            brain.Enabled = false;
            brain.Action_Type = action;
        }
        // The new tank is registered during this step. Without it, a test that goes straight to
        // markerDictionary would not find the key.
        host.Step();
        return identity;
    }

    /// <summary>
    /// The indexer throws for a tank that has no entry, so a missing registration fails here and
    /// does not pass as a hidden marker.
    /// </summary>
    private Image Marker(ID_Settings_CS tank) => markers.markerDictionary[tank].Marker_Image;

    private Vector3 Marker_Position(ID_Settings_CS tank) => markers.markerDictionary[tank].Marker_Transform.Position;

    /// <summary>
    /// At scale 1 the side margins are 96 and the rows lie at 720 - 96 = 624 ahead and 120 behind.
    /// A tank behind has its x mirrored: 1240 becomes 1280 - 1240 = 40, inside the left margin, so
    /// it goes to the left edge. On an edge the height is 0.2 + 0.7 × the distance fraction of the
    /// screen, with the fraction capped at 1: 0.2 gives 0.34 and 2 gives 0.9. Twice the width
    /// doubles the offsets.
    /// </summary>
    public static TheoryData<string, Vector3, float, float, Vector3, float> Placements => new()
    {
        // case, projection, screen width, distance fraction, position, turn about the screen axis (degrees)
        { "ahead: top row at its x", new(500f, 300f, 20f), W, 0.1f, new(500f, H - 96f, 100f), 0f },
        { "ahead, left margin", new(40f, 300f, 20f), W, 2f, new(96f, 0.9f * H, 100f), -90f },
        { "ahead, right margin", new(W - 40f, 300f, 20f), W, 0.2f, new(W - 96f, 0.34f * H, 100f), 90f },
        { "behind: bottom row mirrored", new(500f, 300f, -20f), W, 0.1f, new(W - 500f, 120f, -100f), 0f },
        { "level with the eye counts as behind", new(500f, 300f, 0f), W, 0.1f, new(W - 500f, 120f, -100f), 0f },
        { "behind, mirrored right is left", new(W - 40f, 300f, -20f), W, 0f, new(96f, 0.2f * H, -100f), -90f },
        { "behind, mirrored left is right", new(40f, 300f, -20f), W, 0.5f, new(W - 96f, 0.55f * H, -100f), 90f },
        { "a wider screen scales the offsets", new(1000f, 300f, 20f), 2f * W, 0.1f, new(1000f, H - 192f, 100f), 0f },
        { "a wider screen, left edge", new(90f, 300f, 20f), 2f * W, 0.1f, new(192f, 0.27f * H, 100f), -90f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_marker_sits_on_the_row_or_edge_of_its_tank_s_direction(string _, Vector3 projected, float width, float distance, Vector3 position, float turn)
    {
        // The scale passed is width over the reference width, so a 2560 wide screen gives 2 and
        // its margin becomes 192.
        var (at, rotation) = markers.Placement(projected, width, H, width / W, distance);
        Assert.Equal(position.X, at.X, 2);
        Assert.Equal(position.Y, at.Y, 2);
        Assert.Equal(position.Z, at.Z, 2);
        // The turn is read by rotating the x axis and taking its angle. Comparing quaternions
        // would be less reliable, since q and -q are the same rotation.
        var turned = Vector3.Transform(Vector3.UnitX, rotation);
        Assert.Equal(turn, MathF.Atan2(turned.Y, turned.X) * 180f / MathF.PI, 2);
    }

    [Fact]
    public void A_tank_ahead_and_the_same_tank_behind_use_the_top_and_bottom_rows()
    {
        var tank = Tank(2, 1, new Vector3(5f, 0f, 40f), actionType: 1);
        host.Step();
        var p = camera.WorldToScreenPoint(tank.GetComponentInChildren<Rigidbody>()!.Transform.Position);
        Assert.Equal(new Vector3(p.X, H - 96f, 100f), Marker_Position(tank));
        // A half turn of the camera puts the same tank behind it. The projection then has a
        // negative Z, which selects the bottom row and the mirrored x.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        host.Step();
        var mirrored = camera.WorldToScreenPoint(tank.GetComponentInChildren<Rigidbody>()!.Transform.Position);
        Assert.True(mirrored.Z < 0f);
        Assert.Equal(W - mirrored.X, Marker_Position(tank).X, 2);
        Assert.Equal(120f, Marker_Position(tank).Y, 2);
    }

    /// <summary>
    /// Height on the edge grows with distance: 100 m gives 0.2 + 0.7 × 0.2 = 0.34, which makes 500
    /// m the full range. At 1000 m the fraction would be 2, but it is capped at 1, giving 0.9.
    /// </summary>
    [Theory]
    [InlineData(1000f, 0.9f)]
    [InlineData(100f, 0.34f)]
    public void A_tank_far_to_the_left_sits_higher_on_the_left_edge_the_farther_it_is(float distance, float fraction)
    {
        // With z at 1 the tank is just in front of the eye and far to the side, so it is handled
        // as ahead and lands on the left edge.
        var tank = Tank(2, 1, new Vector3(-distance, 0f, 1f), actionType: 1);
        host.Step();
        var t = markers.markerDictionary[tank].Marker_Transform;
        Assert.Equal(96f, t.Position.X, 2);
        Assert.Equal(fraction * H, t.Position.Y, 1);
    }

    [Fact]
    public void Colour_alpha_and_size_follow_the_side_and_the_ai_action_each_marker_its_own()
    {
        // Relationship 1 is drawn red, 0 blue and 2 green. Action 1 gives full alpha and a size of
        // 1.5, action 0 an alpha of 0.25 and normal size. Six tanks in one scene also show that
        // the markers do not share their tint.
        var offensive = Tank(2, 1, new Vector3(0f, 0f, 40f), actionType: 1);
        var defensive = Tank(3, 1, new Vector3(3f, 0f, 40f), actionType: 0);
        var hostileNoAi = Tank(4, 1, new Vector3(6f, 0f, 40f));
        var friendDefending = Tank(5, 0, new Vector3(9f, 0f, 40f), actionType: 0);
        var friendNoAi = Tank(6, 0, new Vector3(12f, 0f, 40f));
        var landmark = Tank(7, 2, new Vector3(15f, 0f, 40f));
        host.Step();

        Assert.Equal(new Color(1f, 0f, 0f, 1f), Marker(offensive).Color);
        Assert.Equal(new Vector3(1.5f), markers.markerDictionary[offensive].Marker_Transform.LocalScale);
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), Marker(defensive).Color);
        Assert.Equal(Vector3.One, markers.markerDictionary[defensive].Marker_Transform.LocalScale);
        // The shared colours keep their alpha: a tank without a brain is not tinted by the last one drawn.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), markers.Hostile_Color);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), Marker(hostileNoAi).Color);
        Assert.Equal(new Color(0f, 0f, 1f, 0.25f), Marker(friendDefending).Color);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), Marker(friendNoAi).Color);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), Marker(landmark).Color);
        Assert.All(new[] { offensive, defensive, hostileNoAi, friendDefending, friendNoAi, landmark }, t => Assert.True(Marker(t).Enabled));

        // With Show_Always off, the hostile with action 1, the friend with action 0 and the
        // landmark stay visible. The hostile with action 0 and both tanks without a brain are
        // hidden, though they were drawn a step earlier.
        markers.Show_Always = false;
        host.Step();
        Assert.True(Marker(offensive).Enabled);
        Assert.True(Marker(friendDefending).Enabled);
        Assert.True(Marker(landmark).Enabled);
        Assert.False(Marker(defensive).Enabled);
        Assert.False(Marker(hostileNoAi).Enabled);
        Assert.False(Marker(friendNoAi).Enabled);
    }

    [Fact]
    public void The_own_tank_never_shows_a_marker_and_a_wreck_s_disappears_in_the_frame_it_is_tagged()
    {
        var own = Tank(1, 0, new Vector3(0f, 0f, 10f));
        var enemy = Tank(2, 1, new Vector3(0f, 0f, 40f), actionType: 1);
        host.Step();
        // Confirms that tank 1 really is the selected one; otherwise its hidden marker would have
        // another cause.
        Assert.True(own.Is_Selected);
        Assert.False(Marker(own).Enabled);
        Assert.True(Marker(enemy).Enabled);
        // Just one step follows the tag, so the marker must react to it in the very next frame.
        enemy.GameObject.Tag = "Finish";
        host.Step();
        Assert.False(Marker(enemy).Enabled);
    }

    [Fact]
    public void A_replaced_body_is_found_again_and_a_tank_without_one_is_skipped()
    {
        var tank = Tank(2, 1, new Vector3(0f, 0f, 40f), actionType: 1);
        host.Step();
        var body = tank.GetComponentInChildren<Rigidbody>()!.GameObject;
        // Removes the body while the tank's identity stays, so the entry is left with a transform
        // that no longer exists. The next step must hide the marker without an error.
        host.Engine.DestroyImmediate(body);
        host.Step();
        Assert.False(Marker(tank).Enabled);
        var replacement = host.Engine.CreateObject("MainBody", tank.Transform);
        // The position is relative to the tank at z = 40, so the new body stands 600 m to the
        // left, at z = 41. The marker on the left edge at 96 then shows that it follows the
        // replacement.
        replacement.Transform.LocalPosition = new Vector3(-600f, 0f, 1f);
        replacement.AddComponent<Rigidbody>().UseGravity = false;
        host.Step();
        Assert.Same(replacement.Transform, markers.markerDictionary[tank].Body_Transform);
        Assert.True(Marker(tank).Enabled);
        Assert.Equal(96f, Marker_Position(tank).X, 2);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Without_a_main_camera_the_markers_stay_as_they_were()
    {
        var tank = Tank(2, 1, new Vector3(0f, 0f, 40f), actionType: 1);
        host.Step();
        var before = Marker_Position(tank);
        camera.Enabled = false;
        // The tank jumps far to the left while the camera is off. A working update would move the
        // marker to the edge, so an equal position proves the frame was skipped.
        tank.Transform.Position = new Vector3(-500f, 0f, 1f);
        host.Step();
        Assert.Equal(before, Marker_Position(tank));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Removing_a_tank_removes_its_marker_and_a_second_registration_makes_no_second_marker()
    {
        var tank = Tank(2, 1, new Vector3(0f, 0f, 40f), actionType: 1);
        // Tank has already stepped the host, so this direct call is a second registration of the
        // same identity; the list must still hold one entry.
        markers.Receive_ID_Script(tank);
        Assert.Single(markers.idScriptsList);
        // The marker object is kept in a local because its dictionary entry is gone by the time
        // its destruction is checked.
        var marker = markers.markerDictionary[tank].Marker_Transform.GameObject;
        tank.GameObject.BroadcastMessage("Prepare_Removing");
        host.Step();
        Assert.Empty(markers.idScriptsList);
        Assert.Empty(markers.markerDictionary);
        Assert.False(marker.IsAlive);
    }

    [Fact]
    public void A_tank_destroyed_without_removal_loses_its_marker()
    {
        var tank = Tank(2, 1, new Vector3(0f, 0f, 40f), actionType: 1);
        var marker = markers.markerDictionary[tank].Marker_Transform.GameObject;
        // Here the tank vanishes without the "Prepare_Removing" message, so the control has to
        // notice the dead entry itself. Two steps are allowed for that before the check.
        host.Engine.DestroyImmediate(tank.GameObject);
        host.Step();
        host.Step();
        Assert.Empty(markers.idScriptsList);
        Assert.False(marker.IsAlive);
        Assert.Empty(host.Errors);
    }
}

/// <summary>A position marker component whose set-up is missing a piece warns once and removes itself.</summary>
public class PositionMarkerSetupTests
{
    /// <summary>
    /// Each case breaks one condition: a null prefab, an empty canvas name, or a canvas that exists
    /// under another name.
    /// </summary>
    [Theory]
    [InlineData("prefab", "'Prefab for 'Position Maker' is not assigned.")]
    [InlineData("name", "Canvas name for 'Position Maker' is not assigned.")]
    [InlineData("canvas", "Canvas for 'Position Maker' cannot be found.")]
    public void A_missing_piece_is_named_and_the_component_removes_itself(string missing, string warning)
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        e.Content.AddTemplate("Test_Marker", System.Text.Json.Nodes.JsonNode.Parse("""{"name": "Marker", "components": [{"type": "Image"}]}""")!.AsObject());
        e.BeginBuild();
        var markerCanvas = e.CreateObject(missing == "canvas" ? "Not_A_Canvas" : "Canvas_Markers");
        markerCanvas.AddComponent<Canvas>();
        var registry = e.CreateObject("Game_Controller");
        var markers = registry.AddComponent<UI_Position_Marker_Control_CS>();
        markers.Marker_Prefab = missing == "prefab" ? null : e.Content.FindTemplate("Test_Marker");
        if (missing == "name") markers.Canvas_Name = "";
        e.EndBuild();
        host.Step();
        // Compares the whole list, so the broken piece must give exactly one warning, with no
        // follow-up from the checks after it.
        Assert.Equal(new[] { warning }, host.Warnings);
        Assert.False(markers.IsAlive);
    }
}
