/*
 * Pins down the shared settings: the layer collision matrix, the ray masks, the multipliers of a
 * tank's special settings and the input bindings. The matrix is read back from the physics of a
 * headless engine, the masks are unpacked bit by bit, and the multipliers are followed through a
 * small tank built in code. Expected values are mostly written as plain numbers, so a deliberate
 * change to a setting has to be repeated here.
 */
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class SettingsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_layer_matrix_leaves_extra_colliders_armour_and_reinforcement_their_only_partners()
    {
        var physics = host.Engine.Physics;
        Layer_Settings_CS.Layers_Collision_Settings(physics);
        // Among the game's own layers 0..14; the layers above keep the platform's default of touching everything.
        int[] Partners(int layer) => Enumerable.Range(0, 15).Where(other => !physics.GetIgnoreLayerCollision(layer, other)).ToArray();
        Assert.Equal(new[] { 14 }, Partners(14));
        Assert.Equal(new[] { 12 }, Partners(13));
        Assert.Empty(Partners(10));
        Assert.All(new[] { 10, 13, 14 }, l => Assert.False(physics.GetIgnoreLayerCollision(l, 20)));
        // These four lines check single missing partners; the rest of what layers 9 and 12 may
        // touch is left open.
        Assert.DoesNotContain(9, Partners(9));
        Assert.DoesNotContain(11, Partners(9));
        Assert.DoesNotContain(12, Partners(12));
        Assert.DoesNotContain(9, Partners(12));
        Assert.Equal(Enumerable.Range(0, 15), Partners(20));
        // An ignored pair counts in both directions, so layer 0 loses exactly the three layers
        // that shut it out.
        Assert.Equal(Enumerable.Range(0, 15).Except(new[] { 10, 13, 14 }), Partners(0));
    }

    [Theory]
    [InlineData(Layer_Settings_CS.Layer_Mask, new[] { 2, 10, 12, 14 })]
    [InlineData(Layer_Settings_CS.Aiming_Layer_Mask, new[] { 2, 9, 10, 12, 14 })]
    [InlineData(Layer_Settings_CS.Anti_Slipping_Layer_Mask, new[] { 2, 10, 11, 14 })]
    public void The_ray_masks_leave_out_exactly_their_layers(int mask, int[] excluded)
    {
        // Collects the positions of the cleared bits. For layer 2 the test bit is 4, and the layer
        // is listed if the mask lacks it. Bit 31 makes the shifted value negative, but the
        // comparison with 0 still works.
        var left = Enumerable.Range(0, 32).Where(l => (mask & (1 << l)) == 0);
        Assert.Equal(excluded, left);
    }

    [Fact]
    public void The_body_mask_is_the_hull_layer_only() =>
        Assert.Equal(1 << Layer_Settings_CS.Body_Layer, Layer_Settings_CS.Detect_Body_Layer_Mask);

    [Fact]
    public void Multipliers_reach_every_gun_the_hull_and_every_turret_but_not_the_tracks()
    {
        // Multipliers, turrets and guns are all in place before any component starts; the step
        // afterwards lets the multipliers take effect.
        host.Engine.BeginBuild();
        var top = host.Engine.CreateObject("Tank");
        var special = top.AddComponent<Special_Settings_CS>();
        special.Attack_Multiplier = 2f;
        special.Defence_Multiplier = 3f;
        var body = host.Engine.CreateObject("MainBody", top.Transform);
        var damage = body.AddComponent<Damage_Control_Center_CS>();
        // Two turrets with different values show that each is multiplied on its own: 100 * 3 = 300
        // and 40 * 3 = 120.
        damage.Turret_Props.Add(new TurretDamageControlProp { hitPoints = 100f });
        damage.Turret_Props.Add(new TurretDamageControlProp { hitPoints = 40f });
        // ToList adds the generators inside the build block. A lazy query would add another one to
        // each gun whenever it was read.
        var guns = new[] { host.Engine.CreateObject("Gun1", body.Transform), host.Engine.CreateObject("Gun2", body.Transform) }
            .Select(g => g.AddComponent<Bullet_Generator_CS>()).ToList();
        host.Engine.EndBuild();
        host.Step();
        Assert.All(guns, g => Assert.Equal(2f, g.Attack_Multiplier));
        // The hull starts at 1000, so a defence multiplier of 3 gives 3000.
        Assert.Equal(3000f, damage.MainBody_HP);
        Assert.Equal(new[] { 300f, 120f }, damage.Turret_Props.Select(p => p.hitPoints));
        // The tracks keep 1000 each although they belong to the same component as the hull and the
        // turrets.
        Assert.Equal((1000f, 1000f), (damage.Left_Track_HP, damage.Right_Track_HP));
    }

    [Fact]
    public void The_general_settings_start_with_the_documented_bindings()
    {
        // Tuples are compared position by position, so the names must stand in the same order as
        // the numbers.
        Assert.Equal((9, 27, 304, 112, 13, 127), (General_Settings_CS.Reload_Scene_Key, General_Settings_CS.Quit_Key,
            General_Settings_CS.Switch_Cursor_Key, General_Settings_CS.Pause_Key, General_Settings_CS.Respawn_Key, General_Settings_CS.Switch_Canvas_Key));
        Assert.Equal((271, 270, 269), (General_Settings_CS.Select_Default_Tank_Key, General_Settings_CS.Increase_ID_Key, General_Settings_CS.Decrease_ID_Key));
        Assert.Equal((119, 115, 120, 97, 100), (General_Settings_CS.Drive_Up_Key, General_Settings_CS.Drive_Down_Key,
            General_Settings_CS.Drive_Brake_Key, General_Settings_CS.Drive_Left_Key, General_Settings_CS.Drive_Right_Key));
        Assert.Equal((353, 352, 350, 324, 354, 306, 122), (General_Settings_CS.Camera_Look_Forward_Pad_Button, General_Settings_CS.Camera_Zoom_In_Pad_Button,
            General_Settings_CS.Camera_Zoom_Out_Pad_Button, General_Settings_CS.Gun_Camera_Switch_Key, General_Settings_CS.Gun_Camera_Switch_Pad_Button,
            General_Settings_CS.RC_Camera_Switch_Key, General_Settings_CS.RC_Camera_Rotate_Key));
        Assert.Equal((325, 32, 113, 101, 50, 359, 358), (General_Settings_CS.Aim_Mode_Switch_Key, General_Settings_CS.Turret_Cancel_Key,
            General_Settings_CS.Aim_Lock_On_Left_Key, General_Settings_CS.Aim_Lock_On_Right_Key, General_Settings_CS.Aim_Lock_On_Front_Key,
            General_Settings_CS.Aim_Mode_Switch_Pad_Button, General_Settings_CS.Turret_Cancel_Pad_Button));
        Assert.Equal((323, 118, 355, 356), (General_Settings_CS.Fire_Key, General_Settings_CS.Switch_Bullet_Key,
            General_Settings_CS.Fire_Pad_Button, General_Settings_CS.Switch_Bullet_Pad_Button));
    }
}
