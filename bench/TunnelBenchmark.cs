/*
 * Measures whether fast shells can skip through a thin plate in the physics. Count builds a
 * headless world with one plate and a block of muzzles, then alternates a volley at random angles
 * with one simulation step until all shells are fired and gone. Hits come from impact records in
 * the game journal, tunnels from living shells found behind the plate, so the two figures are
 * counted independently. Run only prints what Count returns.
 */
using System.Diagnostics;
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Bench;

/// <summary>
/// 10 000 armour-piercing shells at 500 m/s against a plate 0.1 m thick, at angles up to 40° off
/// its normal: how many pass through it without a contact (must be none).
/// </summary>
public sealed class TunnelBenchmark : IBenchmark
{
    private const int Shells = 10_000;
    private const int Muzzles = 100;
    private const float PlateZ = 30f;

    public string Name => "Shell tunnelling";

    public void Run(TextWriter output)
    {
        var (tunnels, hits, seconds) = Count(Shells);
        output.WriteLine($"{Shells} shells at 500 m/s on a 0.1 m plate: {hits} struck it, {tunnels} passed through ({seconds:F1} s)");
    }

    /// <summary>Fires the shells and returns how many passed the plate alive, how many struck it, and the wall time.</summary>
    public static (int Tunnels, int Hits, double Seconds) Count(int shells)
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        engine.Content.Types.Register(typeof(ID_Settings_CS).Assembly);
        Layer_Settings_CS.Layers_Collision_Settings(engine.Physics);
        // The fixed seed gives the same sequence of angles on each run, so results can be
        // compared.
        var random = new Random(7);
        engine.BeginBuild();
        var plate = engine.CreateObject("Plate");
        plate.Transform.Position = new Vector3(0f, 0f, PlateZ);
        plate.AddComponent<BoxCollider>().Size = new Vector3(60f, 60f, 0.1f);
        var spawners = new List<Bullet_Generator_CS>();
        for (int i = 0; i < Muzzles; i++)
        {
            var muzzle = engine.CreateObject("Muzzle_" + i);
            // Lays the muzzles out in rows of ten, 0.7 m apart and centred on the axis: muzzle 37
            // is column 7, row 3, so x = 1.75 and y = -1.05. The centring holds for 100 muzzles.
            muzzle.Transform.Position = new Vector3((i % 10 - 4.5f) * 0.7f, (i / 10 - 4.5f) * 0.7f, 0f);
            var spawner = muzzle.AddComponent<Bullet_Generator_CS>();
            spawner.AP_Bullet_Prefab = engine.Content.FindTemplate("AP_Shell");
            spawner.Initial_Velocity = 500f;
            spawner.Life_Time = 0.15f;
            spawners.Add(spawner);
        }
        engine.EndBuild();
        host.Step();
        var journal = GameJournal.Of(engine);
        int fired = 0, tunnels = 0, hits = 0;
        long seen = 0;
        var clock = Stopwatch.StartNew();
        // Goes on after the last shot until no shell object remains, so shells still in flight are
        // counted too.
        while (fired < shells || engine.FindObjectsOfType<Bullet_Control_CS>().Count > 0)
        {
            for (int i = 0; i < spawners.Count && fired < shells; i++, fired++)
            {
                float yaw = (float)(random.NextDouble() * 80.0 - 40.0) * Maths.Deg2Rad;
                float pitch = (float)(random.NextDouble() * 80.0 - 40.0) * Maths.Deg2Rad;
                // The factor 0.7 limits each angle to 28°; both together tilt the shot by about
                // 39°, since cos 28° squared is 0.78. Even then a straight path meets the plate
                // within its 30 m half-width.
                spawners[i].Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * 0.7f, pitch * 0.7f, 0f);
                spawners[i].Fire_Linkage(0);
            }
            host.Step();
            // The journal keeps the latest records only: count this frame's as they come.
            for (int i = journal.Count - (int)(journal.Total - seen); i < journal.Count; i++)
            {
                if (journal[i].Kind == JournalKind.Impact) hits++;
            }
            // With seen at 200, Total at 205 and Count at 64, the loop above reads records 59 to
            // 63; moving seen on keeps them from being counted again.
            seen = journal.Total;
            foreach (var shell in engine.FindObjectsOfType<Bullet_Control_CS>())
            {
                if (!shell.isLiving) continue;
                if (shell.Transform.Position.Z > PlateZ + 0.5f)
                {
                    tunnels++;
                    // Marks the shell as dead so that the check above skips it in later frames and
                    // it counts once.
                    shell.isLiving = false;
                }
            }
        }
        clock.Stop();
        return (tunnels, hits, clock.Elapsed.TotalSeconds);
    }
}
