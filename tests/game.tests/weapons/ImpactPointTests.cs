using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>
/// Where a shell's hit, ricochet, impact and burst are recorded, shown and exploded: where its free
/// flight met the face it struck, not where the contact's solver left the shell after the step.
/// </summary>
public class ImpactPointTests
{
    private const float ShellRadius = 0.08f;

    /// <summary>
    /// Shots at a plate straight ahead or turned, near or far, standing or driving at the gun, and one
    /// into the ground; type 0 armour-piercing, 1 high-explosive.
    /// </summary>
    public static TheoryData<int, float, float, float> Shots => new()
    {
        { 0, 30f, 0f, 0f },
        { 0, 30f, 60f, 0f },
        { 0, 700f, 0f, 0f },
        { 0, 60f, 30f, 25f },
        { 1, 30f, 0f, 0f },
        { 1, 700f, 40f, 0f },
        { 1, 60f, 0f, 25f },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_shell_is_recorded_where_its_free_flight_met_the_face_it_struck(int type, float distance, float yaw, float closing)
    {
        // Laid to come down at the plate's height, 500 m/s either shell.
        float elevation = 0.5f * MathF.Asin(9.81f * distance / (500f * 500f)) * Maths.Rad2Deg;
        using var rig = new GunRig(hullPosition: new Vector3(0f, 3f, 0f), elevation: elevation, setUp: r =>
        {
            r.Spawner.Initial_Bullet_Type = type;
            r.Spawner.Life_Time = 5f;
        });
        var plate = rig.Plate(new Vector3(0f, 3f, distance), new Vector3(5f, 5f, 0.4f), yaw: yaw);
        if (closing > 0f)
        {
            rig.Engine.BeginBuild();
            var body = plate.GameObject.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Mass = 30000f;
            body.Velocity = new Vector3(0f, 0f, -closing);
            rig.Engine.EndBuild();
        }
        var (flight, record) = Fire(rig, type == 1 ? JournalKind.Explosion : JournalKind.Hit);
        AssertOnPath(flight, record.Point);
        if (type == 0) AssertOnPath(flight, rig.Last(JournalKind.Ricochet)!.Value.Point);
        if (type == 1) Assert.True(plate.Hit_Count == 1 && plate.Last_Damage > 500f * 0.95f, $"the burst at {record.Point} dealt {plate.Last_Damage}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_shell_into_the_ground_is_recorded_where_it_met_the_ground(int type)
    {
        using var rig = new GunRig(hullPosition: new Vector3(0f, 3f, 0f), elevation: -8f, setUp: r =>
        {
            r.Spawner.Initial_Bullet_Type = type;
            r.Spawner.Life_Time = 5f;
        });
        var (flight, record) = Fire(rig, type == 1 ? JournalKind.Explosion : JournalKind.Impact);
        AssertOnPath(flight, record.Point);
        Assert.Equal(0f, record.Point.Y, ShellRadius + 0.01f);
        // The dust or the burst is shown there too.
        var effect = rig.Engine.Find(type == 1 ? "HE_Burst" : "Impact_Dust")!;
        Assert.True(Vector3.Distance(record.Point, effect.Transform.Position) < 1e-3f, $"the effect stands at {effect.Transform.Position}");
    }

    /// <summary>
    /// A plate driving at the gun moves half a metre a step: the shell meets it where its face stood
    /// at that moment within the step, not where the plate ended the step.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_shell_meets_a_moving_face_where_it_stood_at_that_moment(int type)
    {
        const float closing = 25f, thickness = 0.4f;
        using var rig = new GunRig(hullPosition: new Vector3(0f, 3f, 0f), setUp: r => r.Spawner.Initial_Bullet_Type = type);
        var plate = rig.Plate(new Vector3(0f, 3f, 61.3f), new Vector3(5f, 5f, thickness));
        rig.Engine.BeginBuild();
        var body = plate.GameObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 30000f;
        body.Velocity = new Vector3(0f, 0f, -closing);
        rig.Engine.EndBuild();
        var faces = new List<float>();
        var (flight, record) = Fire(rig, type == 1 ? JournalKind.Explosion : JournalKind.Hit, () => faces.Add(body.Position.Z - thickness / 2f));
        // The step that brought the contact began with the shell and the face where they were after the one before.
        var (p, v) = flight[^1];
        float face = faces[flight.Count - 1];
        float reach = type == 1 ? ShellRadius : 0f;
        float t = (face - reach - p.Z) / (v.Z + closing);
        Assert.InRange(t, 0f, 0.02f);
        Assert.Equal(p.Z + v.Z * t, record.Point.Z, 0.01f);
    }

    /// <summary>Fires one shell and follows it step by step until the record of its first contact appears.</summary>
    private static (List<(Vector3 Position, Vector3 Velocity)> Flight, JournalEntry Record) Fire(GunRig rig, JournalKind kind, Action? probe = null)
    {
        rig.Fire.Fire();
        var flight = new List<(Vector3, Vector3)>();
        for (int step = 0; step < 200 && rig.Last(kind) == null; step++)
        {
            rig.Host.Step();
            foreach (var shell in rig.Engine.FindObjectsOfType<Bullet_Control_CS>())
            {
                if (!shell.isLiving || shell.This_Rigidbody!.Velocity.LengthSquared() < 1f) continue;
                flight.Add((shell.This_Rigidbody.Position, shell.This_Rigidbody.Velocity));
                probe?.Invoke();
            }
        }
        Assert.NotEmpty(flight);
        return (flight, rig.Last(kind)!.Value);
    }

    /// <summary>The point lies on the shell's last step of free flight (as the integrator would have carried it on) within its radius and a centimetre.</summary>
    private static void AssertOnPath(List<(Vector3 Position, Vector3 Velocity)> flight, Vector3 point)
    {
        var (p, v) = flight[^1];
        var end = p + (v + new Vector3(0f, -9.81f, 0f) * 0.02f) * 0.02f;
        var along = end - p;
        float t = Math.Clamp(Vector3.Dot(point - p, along) / along.LengthSquared(), 0f, 1f);
        float off = Vector3.Distance(point, p + along * t);
        Assert.True(off <= ShellRadius + 0.01f, $"{point} lies {off:0.000} m off the path from {p} to {end}");
    }
}
