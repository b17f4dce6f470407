/*
 * Checks when a computer-driven gun decides to fire: after its aiming time, with an order from its
 * brain, a ready traverse and a clear line of fire. Rig builds the gun with brain and traverse
 * switched off, so a test sets their flags by hand and steps the host. Is_Loaded turning false is
 * the sign of a shot.
 */
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class ComputerFireTests
{
    private const int Computer = 10;

    /// <summary>A computer gun with a brain that orders fire, and a traverse whose readiness the test sets.</summary>
    private static (GunRig rig, AI_CS brain, Turret_Horizontal_CS traverse) Rig(float fireCount = 1f, bool withBrain = true, Action<GunRig>? setUp = null)
    {
        AI_CS? brain = null;
        Turret_Horizontal_CS? traverse = null;
        var rig = new GunRig(Computer, setUp: r =>
        {
            r.Fire.Reload_Time = 0.5f;
            r.Spawner.Can_Aim = true;
            traverse = r.Turret.AddComponent<Turret_Horizontal_CS>();
            // Kept from updating so that it does not overwrite the Is_Ready value that the test
            // sets.
            traverse.Enabled = false;
            traverse.Is_Ready = false;
            if (withBrain)
            {
                brain = r.Engine.CreateObject("AI", r.Hull.Transform).AddComponent<AI_CS>();
                // Only its orders are wanted here: the brain itself stays off.
                brain.Enabled = false;
                brain.OpenFire_Flag = true;
                brain.Fire_Count = fireCount;
            }
            setUp?.Invoke(r);
        });
        // Without a brain the returned value is null despite its type; such a test must not use
        // it.
        return (rig, brain!, traverse!);
    }

    private static int Shots(GunRig rig) => rig.Journal.CountOf(JournalKind.Fired);

    [Fact]
    public void It_fires_on_the_first_frame_after_the_aiming_time_and_one_unready_frame_starts_the_wait_again()
    {
        var (rig, _, traverse) = Rig(fireCount: 1f);
        using var _ = rig;
        traverse.Is_Ready = true;
        // 50 frames add up to 1 s; the shot comes in the first frame past it.
        rig.Host.Step(49);
        Assert.True(rig.Fire.Is_Loaded);
        rig.Host.Step(2);
        Assert.False(rig.Fire.Is_Loaded);
        // The journal is read one step later than Is_Loaded, to give the shot time to be entered.
        rig.Host.Step(1);
        Assert.Equal(1, Shots(rig));

        Assert.True(rig.RunUntil(() => rig.Fire.Is_Loaded, 1f));
        // 40 ready frames are 0.8 s of the 1 s wait. After one unready frame another 49 must not
        // fire, although 89 in all would be enough if the count had gone on.
        rig.Host.Step(40);
        traverse.Is_Ready = false;
        rig.Host.Step(1);
        traverse.Is_Ready = true;
        rig.Host.Step(49);
        Assert.True(rig.Fire.Is_Loaded);
        rig.Host.Step(2);
        Assert.False(rig.Fire.Is_Loaded);
    }

    [Fact]
    public void It_holds_fire_without_the_order_without_a_brain_and_with_the_line_of_fire_blocked()
    {
        // A fire count of 0 means no aiming time, so what holds the gun back below is the missing
        // order or the blocked line.
        var (ordered, brain, traverse) = Rig(fireCount: 0f);
        using (ordered)
        {
            traverse.Is_Ready = true;
            brain.OpenFire_Flag = false;
            ordered.Host.Step(20);
            Assert.True(ordered.Fire.Is_Loaded);
            brain.OpenFire_Flag = true;
            ordered.Spawner.Can_Aim = false;
            ordered.Host.Step(20);
            Assert.True(ordered.Fire.Is_Loaded);
            // Without direct fire the blocked line no longer matters: Can_Aim is still false and
            // the gun fires.
            brain.Direct_Fire = false;
            ordered.Host.Step(2);
            Assert.False(ordered.Fire.Is_Loaded);
        }

        var (brainless, _, t) = Rig(withBrain: false);
        using (brainless)
        {
            t.Is_Ready = true;
            // 100 frames are 2 s, twice the default wait, so the silence is not just the aiming
            // time.
            brainless.Host.Step(100);
            Assert.True(brainless.Fire.Is_Loaded);
            Assert.Empty(brainless.Host.Errors);
        }
    }

    [Fact]
    public void A_twin_gun_with_one_blocked_barrel_still_fires_the_clear_one()
    {
        var (rig, _, traverse) = Rig(fireCount: 0f, setUp: r =>
        {
            r.Spawner.Barrel_Type = 1;
            var blocked = r.Engine.CreateObject("Barrel_2", r.Gun.Transform).AddComponent<Bullet_Generator_CS>();
            blocked.Barrel_Type = 2;
            // Only barrel 2 is blocked. Barrel 1 fires first; then the turn passes to barrel 2,
            // and the gun stays loaded and does not skip back.
            blocked.Can_Aim = false;
        });
        using var _ = rig;
        traverse.Is_Ready = true;
        rig.Host.Step(2);
        Assert.False(rig.Fire.Is_Loaded);
        Assert.True(rig.RunUntil(() => rig.Fire.Is_Loaded, 1f));
        // Barrel 2 is next, and its line is blocked.
        rig.Host.Step(30);
        Assert.True(rig.Fire.Is_Loaded);
        Assert.Equal(2, rig.Fire.Direction);
    }

    [Fact]
    public void The_wait_for_a_laid_gun_starts_again_once_the_gun_is_ready()
    {
        var (rig, _, traverse) = Rig(fireCount: 5f);
        using var _ = rig;
        var input = (Cannon_Fire_Input_99_AI_CS)rig.Fire.Input_Script!;
        traverse.Is_Ready = false;
        rig.Host.Step(75);
        // 75 frames of 0.02 s are 1.5 s, still below the fire count of 5, so the count is simply
        // running.
        Assert.InRange(input.Waiting_Count, 1.499f, 1.521f);
        traverse.Is_Ready = true;
        rig.Host.Step(1);
        Assert.Equal(0f, input.Waiting_Count);
    }
}
