/*
 * Checks what a shell does when it arrives: armour-piercing damage by speed and angle, bounce or
 * removal, and the damage, shielding and push of a high-explosive burst. Direct-hit tests set a
 * plate before the gun of a GunRig, fire and wait for the plate's Hit_Count. Burst tests use a rig
 * without a hull, drop a shell through Burst and compare the result with Loss. Results come from
 * the journal as well as from the receiver, so the host has to run until the hit or burst has
 * happened before anything is read.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class DamageTests
{
    /// <summary>
    /// The damage is attack · (hit speed / muzzle speed)² · √(|angle − 90| / 90) · multiplier. A
    /// square hit has 180°: half the speed leaves a quarter, 125. 120° and 60° both lie 30° from
    /// grazing, so 500 · √(1/3) = 288.675. A zero muzzle speed, NaN or a negative multiplier must
    /// give 0.
    /// </summary>
    [Theory]
    [InlineData(500f, 500f, 500f, 180f, 1f, 500f)]
    [InlineData(500f, 500f, 500f, 120f, 1f, 288.675f)]
    [InlineData(500f, 500f, 500f, 60f, 1f, 288.675f)]
    [InlineData(500f, 250f, 500f, 180f, 1f, 125f)]
    [InlineData(500f, 500f, 500f, 90f, 1f, 0f)]
    [InlineData(500f, 500f, 500f, 180f, 2f, 1000f)]
    [InlineData(500f, 500f, 0f, 180f, 1f, 0f)]
    [InlineData(500f, float.NaN, 500f, 180f, 1f, 0f)]
    [InlineData(500f, 500f, 500f, 180f, -1f, 0f)]
    public void Armour_piercing_damage_follows_speed_squared_and_the_root_of_the_angle(float attack, float hitSpeed, float muzzleSpeed,
        float angleToNormal, float multiplier, float expected) =>
        Assert.Equal(expected, Bullet_Control_CS.AP_Damage(attack, hitSpeed, muzzleSpeed, angleToNormal, multiplier), 1);

    /// <summary>
    /// An incidence of 0 is a square hit. The factor is √(1 − incidence / 90): 45° gives √0.5 and
    /// 353.553, 60° gives √(1/3) and 288.675.
    /// </summary>
    [Theory]
    [InlineData(0f, 500f)]
    [InlineData(45f, 353.553f)]
    [InlineData(60f, 288.675f)]
    public void A_shell_striking_a_plate_hands_its_receiver_the_damage_of_its_incidence(float incidence, float expected)
    {
        using var rig = new GunRig(hullPosition: new Vector3(0f, 1.5f, 0f));
        var plate = rig.Plate(new Vector3(0f, 1.5f, 40f), new Vector3(6f, 6f, 0.3f), yaw: incidence);
        rig.Fire.Fire();
        Assert.True(rig.RunUntil(() => plate.Hit_Count > 0, 2f));
        // The half per cent leaves room for the small change of speed and angle over the flight,
        // which the formula squares.
        Assert.Equal(expected, plate.Last_Damage, expected * 0.005f);
        Assert.Equal(0, plate.Last_Bullet_Type);
        var hit = rig.Last(JournalKind.Hit)!.Value;
        Assert.Equal((7, "Plate", nameof(Damage_Control_Target_CS)), (hit.TankId, hit.Other!.Name, hit.Part!.Name));
        Assert.Equal(incidence, hit.Angle, 0.5f);
        Assert.Equal(plate.Last_Damage, hit.Amount);
        // The plate stood: the shell bounced off and stays until its life time ends.
        Assert.NotNull(rig.Last(JournalKind.Ricochet));
        Assert.Single(rig.Engine.FindObjectsOfType<Bullet_Control_CS>());
    }

    /// <summary>
    /// A gun whose barrel is pressed into a tank (two tanks jammed together) creates its shell already
    /// touching the armour, before the launch: the hit is at the muzzle speed along the barrel, not at
    /// the near standstill of the contact, and the spent shell is not flung on.
    /// </summary>
    [Theory]
    [InlineData(0f, 500f)]
    [InlineData(60f, 288.675f)]
    public void A_shell_created_against_a_plate_strikes_it_at_the_muzzle_speed(float incidence, float expected)
    {
        using var rig = new GunRig(hullPosition: new Vector3(0f, 1.5f, 0f));
        // The plate's centre is set 0.4 / 2 − 0.04 = 0.16 beyond the shell along the normal. Its
        // near face is 0.2 before that centre and so 0.04 on the gun's side of the shell.
        const float thickness = 0.4f;
        var start = rig.Muzzle.Transform.Position + rig.Muzzle.Transform.Forward * rig.Spawner.Offset;
        var normal = new Vector3(MathF.Sin(incidence * Maths.Deg2Rad), 0f, MathF.Cos(incidence * Maths.Deg2Rad));
        // The shell's centre lies 4 cm inside the plate's near face.
        var plate = rig.Plate(start + normal * (thickness / 2f - 0.04f), new Vector3(6f, 6f, thickness), yaw: incidence);
        rig.Fire.Fire();
        Assert.True(rig.RunUntil(() => plate.Hit_Count > 0, 1f));
        Assert.Equal(incidence, rig.Last(JournalKind.Hit)!.Value.Angle, 3f);
        Assert.Equal(expected, plate.Last_Damage, expected * 0.02f);
        // The condition is never true, so this just runs on for a second, in which a shell still
        // in contact could wrongly score again.
        rig.RunUntil(() => false, 1f);
        Assert.Equal(1, plate.Hit_Count);
        // It drops where it struck.
        var shell = Assert.Single(rig.Engine.FindObjectsOfType<Bullet_Control_CS>());
        var moved = shell.Transform.Position - start;
        // Height is left out because the spent shell falls to the ground; only sideways travel
        // would show that it was flung on.
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 1f, $"The spent shell went on to {shell.Transform.Position}.");
    }

    [Fact]
    public void A_hit_that_destroys_the_part_removes_the_shell_and_one_on_nothing_leaves_an_impact()
    {
        using var rig = new GunRig(hullPosition: new Vector3(0f, 1.5f, 0f));
        var plate = rig.Plate(new Vector3(0f, 1.5f, 40f), new Vector3(6f, 6f, 0.3f));
        // Less than the 500 of a square hit, so the part is destroyed and the shell has nothing to
        // bounce off.
        plate.Hit_Points = 100f;
        rig.Fire.Fire();
        Assert.True(rig.RunUntil(() => plate.Hit_Count > 0, 2f));
        rig.Host.Step();
        Assert.Empty(rig.Engine.FindObjectsOfType<Bullet_Control_CS>());
        Assert.Null(rig.Last(JournalKind.Ricochet));

        // Loaded by hand to skip the reload time.
        rig.Fire.Is_Loaded = true;
        // A quarter turn aims away from where the plate stood, and the pitch of 0.3 tips the
        // barrel down so that the shell meets the ground.
        rig.Gun.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0.3f, 0f);
        rig.Fire.Fire();
        Assert.True(rig.RunUntil(() => rig.Last(JournalKind.Impact) != null, 2f));
        Assert.Equal("Ground", rig.Last(JournalKind.Impact)!.Value.Other!.Name);
        Assert.Equal(1, plate.Hit_Count);
    }

    private const float Radius = 10f;

    /// <summary>Drops a high-explosive shell from just above the ground at the origin and waits for its burst.</summary>
    private static JournalEntry Burst(GunRig rig, float attackMultiplier = 1f)
    {
        var shell = rig.Engine.Content.Instantiate(rig.Spawner.HE_Bullet_Prefab!, new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
        var bullet = shell.GetComponent<Bullet_Control_CS>()!;
        // The values are set before the next step, so they are in place when the shell lands.
        // Tests work out their expected damage and push from these numbers.
        bullet.Attack_Point = 500f;
        bullet.Explosion_Radius = Radius;
        bullet.Explosion_Force = 100000f;
        bullet.Attack_Multiplier = attackMultiplier;
        bullet.Life_Time = 5f;
        bullet.Initial_Velocity = 500f;
        Assert.True(rig.RunUntil(() => rig.Last(JournalKind.Explosion) != null, 2f));
        return rig.Last(JournalKind.Explosion)!.Value;
    }

    /// <summary>
    /// Clamped before squaring, because a distance beyond the radius would otherwise give a
    /// negative number whose square is damage again. At 5 of 10 the result is 0.5² = 0.25, at 8 it
    /// is 0.04 and from 10 on 0.
    /// </summary>
    private static float Loss(float distance) => MathF.Pow(MathF.Max(0f, (Radius - distance) / Radius), 2f);

    [Theory]
    [InlineData(0f)]
    [InlineData(2.5f)]
    [InlineData(5f)]
    [InlineData(8f)]
    public void A_burst_damages_by_the_square_of_the_distance_to_the_nearest_surface(float gap)
    {
        using var rig = new GunRig(withHull: false);
        // A 2 m cube whose near face is the gap away from the blast, beside the drop point.
        var target = rig.Plate(new Vector3(gap + 1f, 1f, 0f), new Vector3(2f, 2f, 2f));
        var burst = Burst(rig);
        // The product is simply the burst's X with its sign, so a shell that drifted towards the
        // cube shortens the gap; the outer Max keeps a touching burst at 0.
        float distance = MathF.Max(0f, gap - MathF.Abs(burst.Point.X) * MathF.Sign(burst.Point.X));
        Assert.Equal(1, target.Hit_Count);
        Assert.Equal(1, target.Last_Bullet_Type);
        // A gap of 5 gives 500 · 0.25 = 125, and one of 2.5 gives 500 · 0.5625 = 281.25.
        Assert.Equal(500f * Loss(distance), target.Last_Damage, 500f * 0.01f);
        Assert.Equal((1, target.Last_Damage), (burst.Count, burst.Amount));
    }

    [Fact]
    public void A_wall_shields_what_stands_behind_it_but_not_what_stands_beside_it()
    {
        using var rig = new GunRig(withHull: false);
        var hidden = rig.Plate(new Vector3(6f, 1f, 0f), new Vector3(1f, 2f, 1f), name: "Hidden");
        // The same distance from the burst as the hidden plate, on the other side, so the wall
        // alone explains the different result.
        var open = rig.Plate(new Vector3(-6f, 1f, 0f), new Vector3(1f, 2f, 1f), name: "Open");
        rig.Engine.BeginBuild();
        var wall = rig.Engine.CreateObject("Wall");
        wall.Transform.Position = new Vector3(3f, 2f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 4f, 6f);
        rig.Engine.EndBuild();
        Burst(rig);
        Assert.Equal(0, hidden.Hit_Count);
        Assert.Equal(1, open.Hit_Count);
    }

    [Fact]
    public void One_burst_damages_a_receiver_once_however_many_of_its_colliders_it_reaches()
    {
        using var rig = new GunRig(withHull: false);
        var target = rig.Plate(new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 1f));
        rig.Engine.BeginBuild();
        // A second collider on the same object overlaps the first. The burst reaches both, and
        // counting per collider would give two hits.
        var second = target.GameObject.AddComponent<BoxCollider>();
        second.Size = new Vector3(1f, 1f, 3f);
        second.Center = new Vector3(-0.5f, 0f, 0f);
        rig.Engine.EndBuild();
        Burst(rig);
        Assert.Equal(1, target.Hit_Count);
    }

    [Fact]
    public void A_part_seen_through_another_part_of_the_same_tank_is_not_shielded_by_it()
    {
        using var rig = new GunRig(withHull: false);
        var e = rig.Engine;
        e.BeginBuild();
        var top = e.CreateObject("Target_Tank");
        top.AddComponent<ID_Settings_CS>().Tank_ID = 3;
        var hull = e.CreateObject("MainBody", top.Transform);
        hull.Transform.Position = new Vector3(4f, 0.6f, 0f);
        var body = hull.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        hull.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 3f);
        var turret = e.CreateObject("Turret", hull.Transform);
        // This puts the turret's near face at 4 + 1.5 − 0.5 = 5, behind the hull's face at 3.5.
        // Measured to its own face it would lose about 125; measured to the hull's it loses 500 ·
        // 0.65² = 211.
        turret.Transform.LocalPosition = new Vector3(1.5f, 0.2f, 0f);
        turret.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        var receiver = turret.AddComponent<Damage_Control_Target_CS>();
        e.EndBuild();
        rig.Host.Step();
        var burst = Burst(rig);
        Assert.Equal(1, receiver.Hit_Count);
        // The blast reached it as far as the hull's face.
        Assert.Equal(500f * Loss(3.5f - burst.Point.X), receiver.Last_Damage, 10f);
    }

    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(3f, 2f)]
    [InlineData(6f, 1f)]
    public void A_burst_pushes_a_body_for_one_step_by_its_force_times_the_loss(float gap, float multiplier)
    {
        using var rig = new GunRig(withHull: false);
        // The plate is 1 wide, so half a unit more than the gap puts its near face exactly at the
        // gap.
        var target = rig.Plate(new Vector3(gap + 0.5f, 1f, 0f), new Vector3(1f, 1f, 1f));
        rig.Engine.BeginBuild();
        var body = target.GameObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 500f;
        rig.Engine.EndBuild();
        var burst = Burst(rig, multiplier);
        // The force needs this step to become velocity; before it the body is still at rest.
        rig.Host.Step();
        float distance = gap - burst.Point.X;
        var dir = Vector3.Normalize(target.Transform.Position - burst.Point);
        // Force times one step of 0.02 s over the mass of 500. At a distance of 3 the loss is 0.7²
        // = 0.49, so 100000 · 0.49 · 0.02 / 500 = 1.96, doubled by a multiplier of 2. The
        // direction runs to the body's centre, but the loss uses the distance to its surface.
        var expected = dir * (100000f * multiplier * Loss(distance) * 0.02f / 500f);
        Assert.Equal(expected.X, body.Velocity.X, 0.02f * expected.Length());
        Assert.Equal(expected.Y, body.Velocity.Y, 0.02f * expected.Length() + 0.01f);
        // The multiplier scales the push only, not the damage.
        Assert.Equal(500f * Loss(distance), target.Last_Damage, 5f);
    }
}
