/*
 * Fires real shells from a GunRig without a hull body and compares the results with known physics.
 * One test measures the horizontal distance between the Fired and Impact journal records against
 * the ballistic formula. The other shoots at a thin plate from random angles and counts shells
 * found alive behind it.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class ShellTests
{
    [Theory]
    [InlineData(100f, 15f)]
    [InlineData(100f, 30f)]
    [InlineData(100f, 45f)]
    [InlineData(140f, 60f)]
    public void A_shell_on_flat_ground_lands_at_the_ballistic_range(float v, float elevation)
    {
        // The longest flight, 140 m/s at 60 degrees, takes about 25 s, so both the life time of 60
        // s and the wait of 40 s leave room.
        using var rig = new GunRig(elevation: elevation, withHull: false, setUp: r =>
        {
            r.Spawner.Initial_Velocity = v;
            r.Spawner.Life_Time = 60f;
        });
        // Put the shell's start at 0.2 m over the ground, the height it lands at within a few centimetres.
        float th = elevation * Maths.Deg2Rad;
        // The shell starts Offset along the barrel, which lifts it by Offset * sin(elevation). An
        // offset of 2 at 30 degrees would lift it by 1, so the hull would go to -0.8.
        rig.Hull.Transform.Position = new Vector3(0f, 0.2f - rig.Spawner.Offset * MathF.Sin(th), 0f);
        rig.Spawner.Fire_Linkage(0);
        bool landedInTime = rig.RunUntil(() => rig.Last(JournalKind.Impact) != null, 40f);
        Assert.True(landedInTime, string.Join("\n", rig.Host.Capture.Lines.Select(l => l.Text)) + " journal " + rig.Journal.Count + " shells " + rig.Engine.FindObjectsOfType<Bullet_Control_CS>().Count);
        var fired = rig.Last(JournalKind.Fired)!.Value;
        var landed = rig.Last(JournalKind.Impact)!.Value;
        float range = Vector2.Distance(new Vector2(fired.Point.X, fired.Point.Z), new Vector2(landed.Point.X, landed.Point.Z));
        // Range on level ground is v² * sin(2 * elevation) / g: 100 m/s at 45 degrees gives about
        // 1019 m.
        float expected = v * v * MathF.Sin(2f * th) / 9.81f;
        Assert.InRange(range, expected * 0.99f, expected * 1.01f);
        Assert.Equal(v, fired.Vector.Length(), 3);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(150f)]
    public void No_shell_at_500_m_s_passes_through_a_plate_a_tenth_of_a_metre_thick(float distance)
    {
        // At 500 m/s a shell covers 10 m in a frame of 0.02 s, a hundred times the plate's
        // thickness, so checking positions once a frame would miss it.
        using var rig = new GunRig(withHull: false, setUp: r =>
        {
            r.Spawner.Initial_Velocity = 500f;
            r.Spawner.Life_Time = distance / 500f + 0.3f;
        });
        rig.Hull.Transform.Position = new Vector3(0f, 3f, 0f);
        // Far off, the shells start in open air and must see the plate coming in time.
        var plate = rig.Plate(new Vector3(0f, 3f, distance), new Vector3(distance * 1.4f, distance * 1.4f, 0.1f));
        // The fixed seed repeats the same 40 directions on every run.
        var random = new Random(3);
        int passed = 0;
        for (int shot = 0; shot < 40; shot++)
        {
            // Yaw stays within 30 degrees, a sideways drift of at most 0.58 of the distance
            // against a plate half-width of 0.7. Pitch runs from -10 to 0, which is upwards, so no
            // shot is aimed at the ground.
            float yaw = (float)(random.NextDouble() * 60.0 - 30.0), pitch = (float)(random.NextDouble() * 10.0 - 10.0);
            rig.Gun.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw * Maths.Deg2Rad, pitch * Maths.Deg2Rad, 0f);
            rig.Spawner.Fire_Linkage(0);
            // For 150 m this makes 18 frames or 180 m of flight, more than the longest slanted
            // path of about 176 m.
            for (int frame = 0; frame < distance / 10f + 3f; frame++)
            {
                rig.Host.Step();
                foreach (var shell in rig.Engine.FindObjectsOfType<Bullet_Control_CS>())
                {
                    if (!shell.isLiving || shell.Transform.Position.Z <= distance + 0.5f) continue;
                    passed++;
                    // Takes the shell out of the search, so that one which got through is counted
                    // once.
                    shell.isLiving = false;
                }
            }
        }
        Assert.Equal(0, passed);
        // Complements the count above: each shot must also have registered on the plate, and not
        // merely have vanished.
        Assert.Equal(40, plate.Hit_Count);
    }
}
