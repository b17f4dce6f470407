/*
 * Checks the barrages of Artillery_Fire_CS: number, timing and spread of the shells, what happens
 * when the target moves or vanishes, and the damage of a burst. Battery builds a damage rig with
 * the guns in it, a test calls Fire and runs the host, and Shells collects the artillery entries
 * of the journal in order.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class ArtilleryTests
{
    /// <summary>
    /// The guns are created inside the rig's set-up callback, which has to run before the
    /// constructor returns; only then is the captured variable filled.
    /// </summary>
    private static (DamageRig rig, Artillery_Fire_CS guns) Battery(Action<Artillery_Fire_CS>? setUp = null)
    {
        Artillery_Fire_CS? guns = null;
        var rig = new DamageRig(r =>
        {
            guns = r.Engine.CreateObject("Artillery").AddComponent<Artillery_Fire_CS>();
            guns.Explosion_Object = null;
            setUp?.Invoke(guns);
        });
        return (rig, guns!);
    }

    private static List<JournalEntry> Shells(DamageRig rig)
    {
        var journal = GameJournal.Of(rig.Engine);
        var list = new List<JournalEntry>();
        for (int i = 0; i < journal.Count; i++)
        {
            if (journal[i].Kind == JournalKind.Artillery) list.Add(journal[i]);
        }
        return list;
    }

    [Fact]
    public void A_barrage_of_three_drops_four_shells_spread_around_the_hull_at_a_height_one_every_tenth_to_half_second()
    {
        var (rig, guns) = Battery();
        using var _ = rig;
        var hull = rig.Hull.Transform.Position;
        float start = rig.Engine.Time.Time;
        guns.Fire(rig.Top.Transform, 3);
        Assert.True(guns.isFiring);
        // An order given while a barrage is running is ignored: four shells fall in all, none of
        // them from this call.
        guns.Fire(rig.Top.Transform, 10);
        rig.Host.Run(3f);
        Assert.False(guns.isFiring);
        var shells = Shells(rig);
        Assert.Equal(4, shells.Count);
        Assert.Equal(new[] { 0, 1, 2, 3 }, shells.Select(s => s.Count));
        float previous = start;
        foreach (var s in shells)
        {
            // The margin of 0.021 is one step of 0.02 s and a little for rounding, since a shell
            // can only appear on a step.
            Assert.InRange(s.Time - previous, 0.1f - 0.021f, 0.5f + 0.021f);
            previous = s.Time;
            Assert.Equal(hull.Y + 64f, s.Point.Y, 0.3f);
            Assert.InRange(MathF.Abs(s.Point.X - hull.X), 0f, 256.1f);
            Assert.InRange(MathF.Abs(s.Point.Z - hull.Z), 0f, 256.1f);
            Assert.Same(rig.Hull, s.Other);
        }
        Assert.True(shells.Select(s => s.Point.X).Distinct().Count() == 4, "the points are drawn at random");
    }

    [Fact]
    public void Shells_follow_a_moving_target_and_once_it_is_gone_fall_where_it_stood_when_the_barrage_began()
    {
        var (rig, guns) = Battery(g =>
        {
            g.Radius = 0f;
            g.Interval_Min = g.Interval_Max = 0.5f;
        });
        using var _ = rig;
        rig.Body.IsKinematic = true;
        guns.Fire(rig.Top.Transform, 3);
        // Shells are due at about 0.5, 1.0, 1.5 and 2.0 s. The first falls at 0, the second at 50
        // after the move, and the last two come after the target is destroyed and fall at 0 again.
        rig.Host.Run(0.55f);
        rig.Body.Position = new Vector3(50f, 0.5f, 0f);
        rig.Host.Run(0.5f);
        rig.Engine.Destroy(rig.Top);
        rig.Host.Run(1.2f);
        var xs = Shells(rig).Select(s => MathF.Round(s.Point.X)).ToArray();
        Assert.Equal(new[] { 0f, 50f, 0f, 0f }, xs);
    }

    [Fact]
    public void A_barrage_on_a_target_that_no_longer_exists_is_called_off_with_a_warning()
    {
        var (rig, guns) = Battery();
        using var _ = rig;
        var gone = rig.Engine.CreateObject("Gone").Transform;
        // Destroyed at once, so the reference is already dead when Fire receives it; a null target
        // must give the same warning.
        rig.Engine.DestroyImmediate(gone.GameObject);
        guns.Fire(gone, 3);
        guns.Fire(null, 3);
        rig.Host.Run(1f);
        Assert.False(guns.isFiring);
        Assert.Empty(Shells(rig));
        Assert.Equal(2, rig.Host.Warnings.Count(w => w.Contains("no longer exists")));
    }

    [Fact]
    public void An_artillery_shell_bursts_on_the_hull_and_damages_it()
    {
        var (rig, guns) = Battery(g =>
        {
            g.Radius = 0f;
            g.Height = 10f;
            g.Attack_Point = 300f;
            g.Explosion_Radius = 8f;
        });
        using var _ = rig;
        // A count of n drops n + 1 shells, so 0 still gives one.
        guns.Fire(rig.Top.Transform, 0);
        rig.Host.Run(3f);
        Assert.Single(Shells(rig));
        Assert.Equal(1, rig.Count(JournalKind.Explosion));
        Assert.InRange(rig.Centre.MainBody_HP, 700f, 850f);
        Assert.DoesNotContain(rig.Engine.FindObjectsOfType<Bullet_Control_CS>(), b => b.isLiving);
    }
}
