/*
 * Checks how a tank takes damage, loses parts, dies and repairs itself, by hitting one built by
 * DamageRig. Hits go in either through a receiver's Get_Damage or straight to the centre's
 * Receive_Damage, which takes the damage, a part type and an index. The return value tells whether
 * that very hit destroyed the part, while hit points, journal counts and logged errors show the
 * rest. Some effects, such as released constraints, the roll check and track repair, appear only
 * as the simulation advances, so those tests call Step or Run before they read the outcome.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>
/// Unless a test changes it, the rig's tank starts with 1000 points for the hull, 500 for each of
/// two turrets and 1000 for each track. The part types used here are 0 for the hull, 1 for a turret
/// and 3 for a track; for a track, index 0 is the left and 1 the right.
/// </summary>
public class DamageCentreTests
{
    /// <summary>
    /// The last argument is the 1-based number of the destroying hit, or 0 when the tank survives.
    /// A hit of 99 is dropped and one of exactly 100 counts, so the threshold itself is inclusive.
    /// NaN and negative damage must neither hurt nor heal, and overkill, even infinite, must leave
    /// exactly 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 99f }, 1000f, 0)]
    [InlineData(new[] { 100f }, 900f, 0)]
    [InlineData(new[] { 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f }, 0f, 10)]
    [InlineData(new[] { 5000f }, 0f, 1)]
    [InlineData(new[] { float.PositiveInfinity }, 0f, 1)]
    [InlineData(new[] { float.NaN, -500f }, 1000f, 0)]
    [InlineData(new[] { float.PositiveInfinity, float.PositiveInfinity, 100f }, 0f, 1)]
    public void Hull_hits_below_the_threshold_are_ignored_and_only_the_destroying_hit_returns_true(float[] hits, float hpAfter, int destroyingHit)
    {
        using var rig = new DamageRig();
        var hull = rig.Receiver<Damage_Control_01_MainBody_CS>("MainBody");
        for (int i = 0; i < hits.Length; i++)
            Assert.Equal(i + 1 == destroyingHit, hull.Get_Damage(hits[i], 0));
        Assert.Equal(hpAfter, rig.Centre.MainBody_HP);
        Assert.Equal(destroyingHit > 0, rig.Centre.isDead);
        // Hits after the destroying one must not add a second journal entry, which the row with
        // three hits puts to the test.
        Assert.Equal(destroyingHit > 0 ? 1 : 0, rig.Count(JournalKind.Destroyed));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(3f, 3f)]
    public void The_defence_multiplier_scales_hull_and_turrets_once_and_the_bars_read_full(float defence, float factor)
    {
        using var rig = new DamageRig(defence: defence);
        var c = rig.Centre;
        // Tracks are left out of the scaling: with a factor of 3 the hull has 3000 and each turret
        // 1500, but the track still has 1000.
        Assert.Equal((1000f * factor, 500f * factor, 500f * factor, 1000f), (c.MainBody_HP, c.Turret_Props[0].hitPoints, c.Turret_Props[1].hitPoints, c.Left_Track_HP));
        Assert.Equal((c.MainBody_HP, c.Turret_Props[0].hitPoints, c.Left_Track_HP), (c.Initial_Body_HP, c.Initial_Turret_HP, c.Initial_Left_Track_HP));
        // The hull withstands exactly its multiplied points.
        int hits = (int)(10 * factor);
        // For a factor of 3 there are 30 hits: the first 29 leave 100 of 3000 points, and the
        // thirtieth takes exactly the rest and destroys the tank.
        for (int i = 1; i < hits; i++) Assert.False(c.Receive_Damage(100f, 0, 0));
        Assert.Equal(100f, c.MainBody_HP, 0.01f);
        Assert.True(c.Receive_Damage(100f, 0, 0));
    }

    [Fact]
    public void The_multiplier_applied_after_the_initial_values_were_taken_keeps_the_bars_full()
    {
        using var rig = new DamageRig();
        var c = rig.Centre;
        // The current and the initial values must both double; if only the current ones did, a bar
        // showing their ratio would read 200 percent.
        c.Apply_Defence_Multiplier(2f);
        Assert.Equal((2000f, 2000f, 1000f, 1000f), (c.MainBody_HP, c.Initial_Body_HP, c.Turret_Props[0].hitPoints, c.Initial_Turret_HP));
    }

    [Fact]
    public void A_lost_second_turret_flies_off_on_its_own_body_while_the_tank_fights_on()
    {
        using var rig = new DamageRig();
        var turret = rig.Receiver<Damage_Control_02_Turret_CS>("MainBody/Turret_1");
        // The receiver is removed when the turret is lost, so its transform is kept here to reach
        // the object afterwards.
        var turretNode = turret.Transform;
        // Of 500 points, 49 falls below the turret's threshold and takes nothing, 300 leaves 200,
        // and a hit of exactly 200 finishes it.
        Assert.False(turret.Get_Damage(49f, 0));
        Assert.False(turret.Get_Damage(300f, 0));
        Assert.True(turret.Get_Damage(200f, 0));
        var c = rig.Centre;
        Assert.False(c.isDead);
        Assert.Equal((0f, (Transform?)null), (c.Turret_Props[1].hitPoints, c.Turret_Props[1].turretBaseTransform));
        // The turret now hangs under the tank's top object instead of the hull, so it no longer
        // follows the hull's transform.
        Assert.Same(rig.Top.Transform, turretNode.Parent);
        var loose = turretNode.GameObject.GetComponent<Rigidbody>()!;
        Assert.Equal(300f, loose.Mass);
        // The lost turret's index stays valid, but further hits on it report false and, as the
        // journal count below shows, do not lose it twice.
        Assert.False(c.Receive_Damage(1000f, 1, 1));
        rig.Host.Step(3);
        Assert.True(loose.Velocity.Y > 1f, $"the turret rises at {loose.Velocity.Y} m/s");
        Assert.Null(turretNode.GameObject.GetComponent<Damage_Control_02_Turret_CS>());
        Assert.Equal(1, rig.Count(JournalKind.Turret_Lost));
        // The rest of the tank still takes hits.
        Assert.NotNull(rig.Receiver<Damage_Control_02_Turret_CS>("MainBody/Turret_0"));
        Assert.False(rig.Receiver<Damage_Control_01_MainBody_CS>("MainBody").Get_Damage(200f, 0));
        Assert.Equal(800f, c.MainBody_HP);
    }

    [Fact]
    public void Losing_the_main_turret_wrecks_the_tank_and_not_its_neighbour_under_the_same_parent()
    {
        using var rig = new DamageRig(neighbour: true);
        // Set beforehand so that the release of the constraints can be seen.
        rig.Body.Constraints = RigidbodyConstraints.FreezeRotation;
        // Turret 0 is the main one: losing it kills the whole tank, whereas losing turret 1 does
        // not.
        Assert.True(rig.Centre.Receive_Damage(float.PositiveInfinity, 1, 0));
        var c = rig.Centre;
        Assert.True(c.isDead);
        Assert.Equal((0f, 0f, 0f), (c.MainBody_HP, c.Turret_Props[0].hitPoints, c.Turret_Props[1].hitPoints));
        Assert.Equal("Finish", rig.Top.Tag);
        // The destroyed mark must stop at the tank's own top object and reach neither the shared
        // parent nor a sibling under it.
        Assert.Equal(GameObject.Untagged, rig.Neighbour!.Tag);
        Assert.Equal(GameObject.Untagged, rig.Parent.Tag);
        Assert.False(rig.Neighbour.GetComponentInChildren<Damage_Control_Center_CS>()!.isDead);
        // Constraints are released one physics step later.
        Assert.Equal(RigidbodyConstraints.FreezeRotation, rig.Body.Constraints);
        rig.Host.Step();
        Assert.Equal(RigidbodyConstraints.None, rig.Body.Constraints);
        // A dead hull takes no more damage and tells so; no second destruction runs.
        Assert.False(c.Receive_Damage(float.PositiveInfinity, 0, 0));
        Assert.False(c.Receive_Damage(5000f, 1, 0));
        Assert.Equal(0f, c.MainBody_HP);
        Assert.Equal(1, rig.Count(JournalKind.Destroyed));
        // Both turrets count as lost, although only the main one was hit.
        Assert.Equal(2, rig.Count(JournalKind.Turret_Lost));
        // Hull and turret receivers are gone; track receivers stay with the wreck.
        Assert.Empty(rig.Top.GetComponentsInChildren<Damage_Control_01_MainBody_CS>(includeInactive: true));
        Assert.Empty(rig.Top.GetComponentsInChildren<Damage_Control_02_Turret_CS>(includeInactive: true));
        // A hit of 2000 exceeds the track's 1000 points, so it still breaks the track of a dead
        // tank.
        Assert.True(rig.Receiver<Damage_Control_04_Track_Collider_CS>("MainBody/Track_Collider_0").Get_Damage(2000f, 0));
        Assert.Single(rig.Neighbour.GetComponentsInChildren<Damage_Control_01_MainBody_CS>());
    }

    [Fact]
    public void A_wreck_shows_its_effect_and_stops_its_drive_and_guns()
    {
        // The callback changes the tank while the rig is being built, so the effect, drive, aiming
        // and gun are in place before the hit.
        using var rig = new DamageRig(r =>
        {
            var effect = r.Engine.Content.AddTemplate("Test_Fire", new System.Text.Json.Nodes.JsonObject { ["name"] = "Test_Fire" });
            var c = r.Top.GetComponentInChildren<Damage_Control_Center_CS>()!;
            c.Destroyed_Effect = effect;
            c.Destroyed_Effect_Offset = new Vector3(0f, 1f, -2f);
            var hull = c.GameObject;
            hull.AddComponent<Drive_Control_CS>();
            hull.AddComponent<Aiming_Control_CS>();
            hull.Transform.Find("Turret_0")!.GameObject.AddComponent<Cannon_Fire_CS>();
        });
        rig.Centre.Receive_Damage(float.PositiveInfinity, 0, 0);
        rig.Host.Step();
        var fire = rig.Hull.Transform.Find("Test_Fire");
        Assert.NotNull(fire);
        // The offset is measured in the hull's own space, so the world position is converted back
        // before comparing.
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, -2f), rig.Hull.Transform.InverseTransformPoint(fire!.Position)) < 0.01f);
        Assert.Null(rig.Top.GetComponentInChildren<Drive_Control_CS>(includeInactive: true));
        Assert.Null(rig.Top.GetComponentInChildren<Aiming_Control_CS>(includeInactive: true));
        Assert.Null(rig.Top.GetComponentInChildren<Cannon_Fire_CS>(includeInactive: true));
    }

    [Theory]
    [InlineData(89f, false)]
    [InlineData(91f, true)]
    [InlineData(-91f, true)]
    [InlineData(179f, true)]
    public void A_hull_rolled_beyond_ninety_degrees_is_destroyed_without_a_hit(float roll, bool destroyed)
    {
        using var rig = new DamageRig();
        // A kinematic body is not turned by gravity or contacts, so the roll stays as set while
        // the step checks it.
        rig.Body.IsKinematic = true;
        rig.Hull.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * Maths.Deg2Rad);
        rig.Host.Step();
        Assert.Equal(destroyed, rig.Centre.isDead);
    }

    [Fact]
    public void A_broken_track_ignores_hits_and_is_repaired_after_standing_still_for_the_repair_time()
    {
        using var rig = new DamageRig();
        var c = rig.Centre;
        var left = rig.Receiver<Damage_Control_04_Track_Collider_CS>("MainBody/Track_Collider_0");
        var right = rig.Receiver<Damage_Control_04_Track_Collider_CS>("MainBody/Track_Collider_1");
        var wheel = rig.Hull.Transform.Find("Wheel_L")!.GameObject.GetComponent<SphereCollider>()!;
        Assert.Equal(Layer_Settings_CS.Armor_Collider_Layer, left.GameObject.Layer);
        // Of 1000 points, 49 is below the threshold, 600 leaves 400, and a hit of exactly 400
        // breaks the track.
        Assert.False(left.Get_Damage(49f, 0));
        Assert.False(left.Get_Damage(600f, 0));
        Assert.True(left.Get_Damage(400f, 0));
        Assert.False(left.GetComponent<Collider>()!.Enabled);
        Assert.True(right.GetComponent<Collider>()!.Enabled);
        float shrunk = wheel.Radius;
        // The wheels on the broken side shrink from their radius of 0.4, which the repair must
        // restore exactly.
        Assert.True(shrunk < 0.4f);
        // Hits while broken or under repair change nothing and start no second repair.
        rig.Host.Run(5f);
        float partly = c.Left_Track_HP;
        // Points climb evenly over a repair time of 20 seconds, so 5 seconds give about 250.
        Assert.Equal(1000f * 5f / 20f, partly, 20f);
        Assert.False(c.Receive_Damage(5000f, 3, 0));
        Assert.False(c.Receive_Damage(5000f, 2, 0));
        Assert.Equal(1, rig.Count(JournalKind.Track_Broken));
        // This makes 19.8 seconds in all, just short of the repair time; the 0.4 that follow pass
        // it. The track counts as out until the repair is complete, however many points it has
        // regained.
        rig.Host.Run(14.8f);
        Assert.True(c.Is_Track_Out(true));
        rig.Host.Run(0.4f);
        Assert.False(c.Is_Track_Out(true));
        Assert.Equal(1000f, c.Left_Track_HP);
        Assert.Equal(1000f, c.Right_Track_HP);
        Assert.True(left.GetComponent<Collider>()!.Enabled);
        Assert.Equal(0.4f, wheel.Radius);
        Assert.Equal(1, rig.Count(JournalKind.Track_Repaired));
    }

    [Fact]
    public void Driving_during_a_repair_starts_it_over()
    {
        using var rig = new DamageRig();
        var c = rig.Centre;
        Assert.True(c.Receive_Damage(float.PositiveInfinity, 3, 1));
        rig.Host.Run(15f);
        rig.Body.UseGravity = false;
        for (int i = 0; i < 10; i++)
        {
            // Set again before each step so that contacts or damping cannot bring the hull to
            // rest.
            rig.Body.Velocity = new Vector3(0f, 0f, 2f);
            rig.Host.Step();
        }
        // The 15 seconds of standing had earned about 750 points, and driving must throw them
        // away.
        Assert.True(c.Right_Track_HP < 20f, $"{c.Right_Track_HP}");
        rig.Body.Velocity = Vector3.Zero;
        rig.Host.Run(15f);
        // Standing time now adds up to 30 seconds, but only the 15 since the drive count; 5.2 more
        // complete the 20.
        Assert.True(c.Is_Track_Out(false));
        rig.Host.Run(5.2f);
        Assert.False(c.Is_Track_Out(false));
    }

    [Fact]
    public void Content_faults_are_logged_and_nothing_crashes()
    {
        using var rig = new DamageRig(r =>
        {
            var e = r.Engine;
            // A receiver with no damage centre above it.
            var stray = e.CreateObject("Stray_Plate");
            stray.AddComponent<BoxCollider>();
            stray.AddComponent<Damage_Control_01_MainBody_CS>();
            var orphan = e.CreateObject("Orphan_Track");
            orphan.AddComponent<Damage_Control_04_Track_Collider_CS>();
            var bare = e.CreateObject("Bare_Tank");
            bare.AddComponent<ID_Settings_CS>().Tank_ID = 0;
            var hull = e.CreateObject("MainBody", bare.Transform);
            hull.AddComponent<Damage_Control_Center_CS>();
        });
        var stray = rig.Engine.Find("Stray_Plate")!.GetComponent<Damage_Control_01_MainBody_CS>()!;
        Assert.False(stray.Get_Damage(500f, 0));
        // The second hit must not log the fault again, as the single matching error below
        // requires.
        Assert.False(stray.Get_Damage(500f, 0));
        Assert.Single(rig.Host.Errors, t => t.Contains("Stray_Plate") && t.Contains("Damage_Control_Center_CS"));
        Assert.Single(rig.Host.Errors, t => t.Contains("Orphan_Track") && t.Contains("grandparent"));
        var bare = rig.Engine.Find("Bare_Tank/MainBody")!.GetComponent<Damage_Control_Center_CS>()!;
        Assert.Single(rig.Host.Errors, t => t.Contains("Bare_Tank") && t.Contains("'Turret_Props' is empty"));
        Assert.False(bare.Receive_Damage(5000f, 1, 0));
        // Turret indexes outside the array, above or below, are refused instead of throwing.
        Assert.False(rig.Centre.Receive_Damage(5000f, 1, 7));
        Assert.False(rig.Centre.Receive_Damage(5000f, 1, -1));
        Assert.Single(rig.Host.Errors, t => t.Contains("turret 7"));
        // A tank without turrets can still be destroyed through its hull.
        Assert.True(bare.Receive_Damage(float.PositiveInfinity, 0, 0));
    }

    /// <summary>
    /// With the hull's threshold at 200, 300 halved is 150 and is ignored, 500 halved is 250 and
    /// leaves 750, and 300 doubled is 600 and leaves 400. Bullet type 1 is not scaled, so its 300
    /// leaves 700.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0, 300f, 1000f)]
    [InlineData(0.5f, 0, 500f, 750f)]
    [InlineData(0.5f, 1, 300f, 700f)]
    [InlineData(2f, 0, 300f, 400f)]
    public void Armour_scales_armour_piercing_hits_only_before_the_part_beneath_takes_them(float multiplier, int bulletType, float damage, float hullAfter)
    {
        using var rig = new DamageRig(r =>
        {
            var hull = r.Top.Transform.GetChild(0);
            // Lies between 150 and 300, so the first row passes only if the armour scales the
            // damage before the hull compares it with its threshold.
            hull.GameObject.GetComponent<Damage_Control_Center_CS>()!.MainBody_Damage_Threshold = 200f;
            var plate = r.Engine.CreateObject("Plate", hull);
            plate.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.2f, 1f);
            plate.AddComponent<MeshRenderer>().Mesh = MeshShapes.Box(Vector3.One);
            plate.AddComponent<Damage_Control_09_Armor_Collider_CS>().Damage_Multiplier = multiplier;
            var loose = r.Engine.CreateObject("Loose_Plate");
            loose.AddComponent<Damage_Control_09_Armor_Collider_CS>();
        });
        var armour = rig.Receiver<Damage_Control_09_Armor_Collider_CS>("MainBody/Plate");
        Assert.Equal(Layer_Settings_CS.Armor_Collider_Layer, armour.GameObject.Layer);
        Assert.False(armour.GetComponent<MeshRenderer>()!.Enabled);
        armour.Get_Damage(damage, bulletType);
        Assert.Equal(hullAfter, rig.Centre.MainBody_HP);
        rig.Host.Step();
        // A plate that belongs to no tank and has no collider is removed within the first step.
        Assert.Null(rig.Engine.Find("Loose_Plate"));
    }
}
