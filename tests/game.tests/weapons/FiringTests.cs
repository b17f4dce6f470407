/*
 * Checks firing from input to launch: reload timing, barrel alternation, shell switching, recoil
 * of hull and barrel, and who may use which input. Tests either call Fire on a GunRig directly or
 * use Player, which adds a held-key device and selects the tank, then step the host and read shots
 * from the rig's journal. A shot enters the journal when the shell is launched, a step after it is
 * made, so tests step before they count. The touch-button flags are static and shared by all rigs,
 * so a test has to leave them cleared.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class FiringTests
{
    private const int Pad = 2;

    /// <summary>
    /// Builds a gun that listens to the returned device. The Selected message is needed because an
    /// unselected gun ignores input. The caller owns the rig and must dispose it.
    /// </summary>
    private static (GunRig rig, HeldDevice device) Player(Action<GunRig>? setUp = null, int inputType = Pad)
    {
        var rig = new GunRig(inputType, setUp: setUp);
        var device = new HeldDevice();
        rig.Engine.Input.Device = device;
        rig.Top.BroadcastMessage("Selected", true);
        return (rig, device);
    }

    /// <summary>
    /// Picks the launches out of the journal in the order they were recorded, so the differences
    /// between neighbours are the reload intervals.
    /// </summary>
    private static List<float> ShotTimes(GunRig rig)
    {
        var times = new List<float>();
        for (int i = 0; i < rig.Journal.Count; i++)
        {
            if (rig.Journal[i].Kind == JournalKind.Fired) times.Add(rig.Journal[i].Time);
        }
        return times;
    }

    /// <summary>
    /// One frame time equals the 0.02 s physics step, the other does not divide into it, so the
    /// timing must hold when frames and steps drift apart.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 60f)]
    public void Holding_fire_shoots_at_once_and_again_each_time_the_reload_ends(float frameTime)
    {
        var (rig, device) = Player(r => r.Fire.Reload_Time = 2f);
        using var _ = rig;
        float start = rig.Engine.Time.Time;
        device.Keys.Add(General_Settings_CS.Fire_Pad_Button);
        rig.Host.Run(7f, frameTime);
        var times = ShotTimes(rig);
        // With a 2 s reload, shots fall at about 0, 2, 4 and 6 s; a fifth would come at 8 s, after
        // the 7 s run.
        Assert.Equal(4, times.Count);
        // Made in the first frame, launched one physics step later.
        Assert.InRange(times[0] - start, 0f, 2f * frameTime + 0.0201f);
        // A shot may come up to two frames late but never before the reload is over.
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 2f - 0.001f, 2f + 2f * frameTime + 0.001f);
    }

    [Fact]
    public void A_twin_gun_alternates_its_barrels_and_a_barrel_type_0_spawner_fires_on_every_shot()
    {
        using var rig = new GunRig(setUp: r =>
        {
            r.Fire.Reload_Time = 0.5f;
            // Shorter than the 0.5 s reload, so the barrels are home before the next shot and the
            // list below names only those the latest shot moved.
            r.Recoil.Total_Time = 0.2f;
            r.Spawner.Barrel_Type = 0;
            foreach (var (type, x) in new[] { (1, -0.5f), (2, 0.5f) })
            {
                var barrel = r.Engine.CreateObject("Barrel_" + type, r.Gun.Transform);
                barrel.Transform.LocalPosition = new Vector3(x, 0f, 0f);
                var recoil = barrel.AddComponent<Recoil_Brake_CS>();
                recoil.Barrel_Type = type;
                recoil.Total_Time = 0.2f;
                recoil.Motion_Curve = Recoil_Brake_CS.Default_Curve();
                var spawner = barrel.AddComponent<Bullet_Generator_CS>();
                // Types 1 and 2 take turns, while the type 0 spawner on the centre line joins
                // every shot: three shots make six launches.
                spawner.Barrel_Type = type;
                spawner.AP_Bullet_Prefab = r.Spawner.AP_Bullet_Prefab;
            }
        });
        var barrelsMoved = new List<string>();
        for (int shot = 0; shot < 3; shot++)
        {
            Assert.True(rig.RunUntil(() => rig.Fire.Is_Loaded, 1f));
            rig.Fire.Fire();
            rig.Host.Step();
            barrelsMoved.Add(string.Join(",", rig.Fire.Recoil_Scripts.Where(r => !r.Is_Ready).Select(r => r.Name)));
        }
        var muzzles = new List<float>();
        for (int i = 0; i < rig.Journal.Count; i++)
        {
            if (rig.Journal[i].Kind == JournalKind.Fired) muzzles.Add(MathF.Round(rig.Journal[i].Point.X, 1));
        }
        // Adding 0f turns a negative zero left by the rounding into a plain zero. Each pair is one
        // shot, the centre muzzle first and then the barrel whose turn it is.
        Assert.Equal(new[] { 0f, -0.5f, 0f, 0.5f, 0f, -0.5f }, muzzles.Select(x => x + 0f));
        Assert.Equal(new[] { "Barrel_Base,Barrel_1", "Barrel_Base,Barrel_2", "Barrel_Base,Barrel_1" }, barrelsMoved);
    }

    [Fact]
    public void The_shell_switch_toggles_every_spawner_and_costs_a_full_reload()
    {
        var (rig, device) = Player(r =>
        {
            r.Fire.Reload_Time = 1f;
            r.Spawner.Initial_Velocity = 600f;
            r.Spawner.Initial_Velocity_HE = 300f;
            var second = r.Engine.CreateObject("Second_Muzzle", r.Barrel.Transform).AddComponent<Bullet_Generator_CS>();
            second.Initial_Velocity = 700f;
            second.Initial_Velocity_HE = 350f;
        });
        using var _ = rig;
        var spawners = rig.Fire.Bullet_Generator_Scripts;
        // Both spawners start with type 0 and their own Initial_Velocity; type 1 takes
        // Initial_Velocity_HE, so each must keep its own pair of speeds.
        Assert.Equal(new[] { (0, 600f), (0, 700f) }, spawners.Select(s => (s.currentBulletType, s.Current_Bullet_Velocity)));
        device.Keys.Add(General_Settings_CS.Switch_Bullet_Pad_Button);
        rig.Host.Step();
        Assert.Equal(new[] { (1, 300f), (1, 350f) }, spawners.Select(s => (s.currentBulletType, s.Current_Bullet_Velocity)));
        Assert.False(rig.Fire.Is_Loaded);
        // Held or pressed again during the reload: nothing is polled.
        device.Keys.Clear();
        // A step with no key held makes the next press a new one, so it is the reload that blocks
        // it and not a key still held down.
        rig.Host.Step();
        device.Keys.Add(General_Settings_CS.Switch_Bullet_Pad_Button);
        rig.Host.Step();
        Assert.Equal(1, spawners[0].currentBulletType);
        device.Keys.Clear();
        Assert.True(rig.RunUntil(() => rig.Fire.Is_Loaded, 1.1f));
        // Equal bounds demand exactly 1: the count ends on the reload time and does not run past
        // it.
        Assert.InRange(rig.Fire.Loading_Count, 1f, 1f);
        Assert.Empty(ShotTimes(rig));

        // The touch button switches back and resets its press counter.
        Halvard_UIDashboardButton.isAmo = true;
        Halvard_UIDashboardButton.amo = 1;
        rig.Host.Step();
        Assert.Equal(new[] { (0, 600f), (0, 700f) }, spawners.Select(s => (s.currentBulletType, s.Current_Bullet_Velocity)));
        Assert.Equal((false, 0), (Halvard_UIDashboardButton.isAmo, Halvard_UIDashboardButton.amo));
    }

    [Fact]
    public void A_shot_and_a_switch_in_the_same_frame_cost_one_reload_and_one_barrel_change()
    {
        var (rig, device) = Player(r => r.Fire.Reload_Time = 1f);
        using var _ = rig;
        device.Keys.Add(General_Settings_CS.Fire_Pad_Button);
        device.Keys.Add(General_Settings_CS.Switch_Bullet_Pad_Button);
        rig.Host.Step();
        // Released after one frame, so neither key can act again when the reload ends.
        device.Keys.Clear();
        Assert.True(rig.RunUntil(() => rig.Fire.Is_Loaded, 1.1f));
        // Two reloads in a row would end at about 2 s, so this range proves there was one.
        Assert.InRange(rig.Engine.Time.Time, 1.0f, 1.1f);
        // The first barrel is 1. One change gives 2, while a second change for the switch would
        // bring it back to 1.
        Assert.Equal(2, rig.Fire.Direction);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void The_recoil_kicks_the_hull_back_along_the_gun_by_impulse_over_mass(float yaw)
    {
        using var rig = new GunRig(hullMass: 20000f, yaw: yaw, setUp: r => r.Fire.Recoil_Force = 5000f);
        // Read before the shot, because the kick also turns the hull and the gun with it.
        var gunForward = rig.Gun.Transform.Forward;
        rig.Fire.Fire();
        rig.Host.Step();
        // An impulse of 5000 on 20000 of mass gives 0.25 per second against the gun's direction;
        // the yaw cases show that the world direction is used.
        var expected = -gunForward * (5000f / 20000f);
        Assert.Equal(expected.X, rig.Body!.Velocity.X, 4);
        Assert.Equal(expected.Z, rig.Body.Velocity.Z, 4);
        // The gun sits above the hull's centre of mass, so the kick also turns the hull.
        Assert.True(rig.Body.AngularVelocity.Length() > 1e-4f);
    }

    [Fact]
    public void A_gun_without_a_hull_body_fires_without_a_kick()
    {
        using var rig = new GunRig(withHull: false);
        rig.Fire.Fire();
        // The launch comes after Fire returns, so the test waits for the journal entry.
        Assert.True(rig.RunUntil(() => rig.Last(JournalKind.Fired) != null, 0.2f));
        Assert.Empty(rig.Host.Errors);
    }

    [Fact]
    public void The_barrel_slides_back_along_the_recoil_curve_and_a_second_shot_does_not_restart_it()
    {
        using var rig = new GunRig(setUp: r =>
        {
            r.Recoil.Total_Time = 1f;
            r.Recoil.Recoil_Length = 0.4f;
            // Much shorter than the 1 s recoil, so the gun is loaded again while the barrel is
            // still sliding home.
            r.Fire.Reload_Time = 0.1f;
        });
        rig.Fire.Fire();
        var z = new List<float> { rig.Barrel.Transform.LocalPosition.Z };
        for (int i = 0; i < 60; i++)
        {
            // Fired at 0.4 s, on the way back. A restarted recoil would push the barrel backwards
            // again and break the steady rise checked for frames 11 to 49.
            if (i == 20) rig.Fire.Fire();
            rig.Host.Step();
            z.Add(rig.Barrel.Transform.LocalPosition.Z);
        }
        // Frame k shows the curve at k × 0.02 s: 0 at the shot, the full length at a fifth, home at the end.
        Assert.Equal(0f, z[0], 4);
        Assert.Equal(-0.4f, z[10], 3);
        for (int k = 1; k <= 10; k++) Assert.True(z[k] < z[k - 1]);
        for (int k = 11; k <= 49; k++) Assert.True(z[k] > z[k - 1]);
        Assert.Equal(0f, z[50], 4);
        Assert.Equal(0f, z[55], 4);
        // The second shot has to be fired even though it leaves the barrel's motion alone.
        Assert.Equal(2, ShotsFired(rig));
    }

    private static int ShotsFired(GunRig rig)
    {
        // Two more steps let a shell made in the last frame be launched and counted; the call
        // therefore moves the rig's time on.
        rig.Host.Step(2);
        return ShotTimes(rig).Count;
    }

    [Fact]
    public void A_recoil_brake_without_a_proper_curve_warns_and_takes_the_default()
    {
        // A curve with only two keys is refused: the rig warns while it is being built and takes
        // the default, which has three.
        using var rig = new GunRig(setUp: r => r.Recoil.Motion_Curve = new Curve(new Keyframe(0f, 0f), new Keyframe(1f, 0f)));
        Assert.Contains("'Motion Curve' is not set correctly in 'Recoil_Brake_CS'.", rig.Host.Warnings);
        Assert.Equal(3, rig.Recoil.Motion_Curve.Length);
    }

    [Fact]
    public void A_paused_gun_does_not_fire_and_fires_again_when_resumed()
    {
        var (rig, device) = Player();
        using var _ = rig;
        rig.Top.BroadcastMessage("Pause", true);
        // The game pauses with both the message and a time scale of zero, so the test sets both
        // and later undoes both.
        rig.Engine.Time.TimeScale = 0f;
        device.Keys.Add(General_Settings_CS.Fire_Pad_Button);
        rig.Host.Step(50);
        Assert.Empty(ShotTimes(rig));
        rig.Top.BroadcastMessage("Pause", false);
        rig.Engine.Time.TimeScale = 1f;
        // The button is still held from the pause, so the gun fires without a new press.
        rig.Host.Step(3);
        Assert.Single(ShotTimes(rig));
    }

    [Fact]
    public void Only_the_players_own_shots_take_the_shared_touch_presses()
    {
        // Input type 10 plays the computer's gun here. It has its own engine but sees the same
        // static flags, so its shot must leave them set for the player.
        using var computer = new GunRig(setUp: r => r.Fire.inputType = 10);
        var (player, _) = Player(inputType: 4);
        using var __ = player;
        Halvard_UIDashboardButton.isFire = true;
        Halvard_UIDashboardButton.isAmo = true;
        computer.Fire.Fire();
        Assert.True(Halvard_UIDashboardButton.isFire && Halvard_UIDashboardButton.isAmo);

        // The player's gun takes both presses, and together they still make only one shot.
        player.Host.Step(2);
        Assert.False(Halvard_UIDashboardButton.isFire || Halvard_UIDashboardButton.isAmo);
        Assert.Single(ShotTimes(player));
    }

    [Fact]
    public void An_unselected_players_gun_ignores_input()
    {
        // Built without Player, so the Selected message is never sent.
        using var rig = new GunRig(Pad);
        var device = new HeldDevice();
        rig.Engine.Input.Device = device;
        device.Keys.Add(General_Settings_CS.Fire_Pad_Button);
        Halvard_UIDashboardButton.isFire = true;
        rig.Host.Step(5);
        Assert.Empty(ShotTimes(rig));
        Assert.True(Halvard_UIDashboardButton.isFire);
        // The ignored press is still set, and being static it would reach the next test that reads
        // it.
        Halvard_UIDashboardButton.isFire = false;
    }

    [Fact]
    public void Each_gun_of_a_turret_moves_its_own_barrels_only()
    {
        using var rig = new GunRig(setUp: r =>
        {
            // The second gun hangs beside the first under the same turret, so a search for barrels
            // that began at the turret would find both.
            var second = r.Engine.CreateObject("Second_Gun", r.Turret.Transform);
            var barrel = r.Engine.CreateObject("Second_Barrel", second.Transform);
            barrel.AddComponent<Recoil_Brake_CS>().Motion_Curve = Recoil_Brake_CS.Default_Curve();
            second.AddComponent<Cannon_Fire_CS>().inputType = GunRig.NoInput;
        });
        Assert.Equal(new[] { "Barrel_Base" }, rig.Fire.Recoil_Scripts.Select(r => r.Name));
    }

    [Fact]
    public void The_mouse_input_fires_only_while_the_turret_is_on_target()
    {
        Turret_Horizontal_CS? traverse = null;
        var (rig, device) = Player(r =>
        {
            traverse = r.Turret.AddComponent<Turret_Horizontal_CS>();
            // Disabled so that the component does not update Is_Ready itself; the test decides
            // when the turret is on target.
            traverse.Enabled = false;
            traverse.Is_Ready = false;
        }, inputType: 0);
        using var _ = rig;
        device.Keys.Add(General_Settings_CS.Fire_Key);
        rig.Host.Step(10);
        // Still loaded after ten frames with the key held, which means no shot was made.
        Assert.True(rig.Fire.Is_Loaded);
        traverse!.Is_Ready = true;
        rig.Host.Step(1);
        Assert.False(rig.Fire.Is_Loaded);

        device.Keys.Clear();
        Assert.True(rig.RunUntil(() => rig.Fire.Is_Loaded, 2.1f));
        device.Keys.Add(General_Settings_CS.Switch_Bullet_Key);
        rig.Host.Step(1);
        // The mouse input also switches shells, here with the turret on target.
        Assert.Equal(1, rig.Spawner.currentBulletType);
    }
}
