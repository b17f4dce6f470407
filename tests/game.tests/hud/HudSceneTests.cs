using Marrowind.Tarvok;
using Tankbattle.App;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>The battle HUD in the exercise scene: every widget finds its image and follows the player's tank.</summary>
public class HudSceneTests : ShippedSceneTest
{
    public HudSceneTests() : base("13") { }

    private void Run(float seconds)
    {
        // Advances in 0.02 s frames, so 2.5 s is about 125 of them. The summed float can land just
        // either side of the limit, so callers should stay clear of exact thresholds, as 2.5 s and
        // 3.5 s do around the 3 s mark.
        for (float t = 0f; t < seconds; t += 0.02f) engine.RunFrame(0.02f);
    }

    /// <summary>
    /// Single throws when no tank or more than one has the ID, so a wrong scene fails here.
    /// </summary>
    private GameObject Tank(int id) => engine.FindObjectsOfType<ID_Settings_CS>().Single(i => i.Tank_ID == id).GameObject;

    [Fact]
    public void The_parked_tanks_show_on_the_radar_after_3_seconds_around_the_selected_tank()
    {
        var radar = engine.FindObjectOfType<RadarSystem>()!;
        Run(2.5f);
        Assert.Equal(0, radar.Blips_Drawn);
        Assert.Equal("Untagged", Tank(2).Tag);
        Run(1f);
        Assert.Equal(new[] { "Enemy", "Enemy", "Enemy" }, new[] { Tank(2).Tag, Tank(3).Tag, Tank(4).Tag });
        Assert.Equal(3, radar.Blips_Drawn);
        Assert.Same(Tank(1).GetComponentInChildren<Rigidbody>()!.Transform, radar.Centre_Transform);
        Assert.True(UI_HP_Bars_Self_CS.Instance!.This_Canvas!.Enabled);
        Assert.False(UI_HP_Bars_Target_CS.Instance!.This_Canvas!.Enabled);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    /// <summary>
    /// The parked tanks are the player's targets: red dots on the radar, red arrows at the screen's
    /// edge and a red marking on their turrets; the player's own tank wears the friendly blue.
    /// </summary>
    [Fact]
    public void Each_side_wears_one_colour_on_the_radar_the_markers_and_the_tanks()
    {
        Run(3.5f);
        var markers = engine.FindObjectOfType<UI_Position_Marker_Control_CS>()!;
        static Color Rgb(Color c) => c with { A = 1f };
        foreach (var identity in engine.FindObjectsOfType<ID_Settings_CS>())
        {
            var marking = identity.GetComponentInChildren<Side_Marking_CS>()!;
            var expected = identity.Relationship == 1 ? markers.Hostile_Color : markers.Friend_Color;
            Assert.All(marking.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(Rgb(expected), Rgb(r.Material.Color)));
            if (identity.Tank_ID == 1)
            {
                Assert.Equal(0, identity.Relationship);
                continue;
            }
            Assert.Equal((1, "Enemy"), (identity.Relationship, identity.GameObject.Tag));
            Assert.Equal(Rgb(markers.Hostile_Color), Rgb(markers.markerDictionary[identity].Marker_Image!.Color));
        }
        // The paint of the tanks' other parts stays as it was.
        var turret = Tank(2).Transform.Find("MainBody/Turret_Base/Turret")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.NotEqual(Rgb(markers.Hostile_Color), Rgb(turret.Material.Color));
    }

    [Fact]
    public void A_shot_shows_the_reload_circle_until_the_gun_is_loaded()
    {
        var circle = engine.Find("Relocad_Circle")!.GetComponent<Image>()!;
        var fire = Tank(1).GetComponentInChildren<Cannon_Fire_CS>()!;
        Run(0.5f);
        Assert.False(circle.Enabled);
        var device = new ScriptedInputDevice(InputScript.Parse("""[{"t": 0, "down": "Mouse0"}, {"t": 0.1, "up": "Mouse0"}]"""), engine.Log);
        engine.Input.Device = device;
        for (float t = 0f; t < 0.5f; t += 0.02f)
        {
            // The script moves to time t before the frame runs, so the frame sees the button
            // change due at that time.
            device.Advance(t);
            engine.RunFrame(0.02f);
        }
        Assert.False(fire.Is_Loaded);
        Assert.True(circle.Enabled);
        Assert.InRange(circle.FillAmount, 0.01f, 0.99f);
        // Part of the reload has already passed, so running the full Reload_Time more takes it
        // beyond its end.
        Run(fire.Reload_Time);
        Assert.False(circle.Enabled);
    }

    [Fact]
    public void The_speed_indicator_shows_the_player_tank_and_its_gear()
    {
        var indicator = UI_Speed_Indicator_Control_CS.Instance!;
        // The tank settles on its wheels, then stands.
        Run(3f);
        Assert.Equal("0 km/h", indicator.Speed_Text!.Value);
        Assert.True(indicator.Manual_Parent!.ActiveSelf);
        Assert.False(indicator.Automatic_Parent!.ActiveSelf);
        // Neutral is the third icon: two reverse steps come first.
        Assert.Equal(2, indicator.Icon_Images.FindIndex(i => i.Color == indicator.Enabled_Color));
    }
}
