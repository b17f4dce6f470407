using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>
/// Keyboard-and-mouse aiming as a person does it: the mouse puts the aim ring on something and a click
/// fires. The gun is laid for the point under the ring, so the shell lands where the ring was: on a
/// wall near or far, on open ground near or far, on a tank. A shell grazing the ground touches it
/// with its edge some metres before its centre would reach the point (0.08 m of radius at half a
/// degree of descent is 10 m), so what is measured is how near the shell's flight, carried on past
/// the strike, passed the ring's point, and that it struck near there.
/// </summary>
public class FreeAimTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const float PlayerZ = -300f;

    public static TheoryData<string, Vector3> Targets() => new()
    {
        { "wall at 150 m", new Vector3(4f, 3f, PlayerZ + 149.5f) },
        { "wall at 300 m", new Vector3(-6f, 6f, PlayerZ + 299.5f) },
        { "ground at 100 m", new Vector3(3f, 0f, PlayerZ + 100f) },
        { "ground at 400 m", new Vector3(-10f, 0f, PlayerZ + 400f) },
        { "tank at 200 m", new Vector3(0f, 1.2f, PlayerZ + 200f) },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_shell_lands_within_half_a_metre_of_the_point_under_the_ring(string what, Vector3 target)
    {
        using var world = new DriveWorld(inputType: 0);
        world.Terrain("""{ "size": [1200, 1200], "cellSize": 10 }""");
        if (what.StartsWith("wall"))
        {
            var wall = world.Engine.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0f, 10f, target.Z + 0.5f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(120f, 20f, 1f);
        }
        var player = world.Tank("medium", new Vector3(0f, 1f, PlayerZ), id: 1);
        if (what.StartsWith("tank")) world.Tank("medium", new Vector3(0f, 1f, target.Z), heading: 90f, id: 2);
        world.Run(3f);
        Assert.True(world.Engine.Input.CursorCaptured);
        var aiming = player.Top.GetComponentInChildren<Aiming_Control_CS>()!;
        if (what.StartsWith("ground")) target.Y = Ground_Height(world, target);

        Put_The_Ring_On(world, target);
        world.Run(4f);
        var ring = aiming.Target_Position;
        Assert.True(Vector3.Distance(ring, target) < 3f, $"{what}: the ring is on {ring}, not on {target}");
        if (what.StartsWith("tank")) Assert.NotNull(aiming.Target_Transform);

        var journal = GameJournal.Of(world.Engine);
        long before = journal.Total;
        world.Play("""[{"t": 0, "down": "Mouse0"}, {"t": 0.005, "up": "Mouse0"}]""");
        var flight = new List<Vector3>();
        world.Run(3f, () =>
        {
            foreach (var shell in world.Engine.FindObjectsOfType<Bullet_Control_CS>())
                if (shell.isLiving) flight.Add(shell.Transform.Position);
        });
        var struck = First_Strike(journal, before);
        Assert.True(struck.HasValue, $"{what}: the shell struck nothing");
        Assert.True(flight.Count >= 2, $"{what}: the shell's flight was not seen");
        // The flight as it would have gone on: the last frame's motion under gravity, for the few
        // metres a grazing edge cuts off.
        var velocity = (flight[^1] - flight[^2]) / 0.02f;
        var at = flight[^1];
        for (int i = 0; i < 50; i++)
        {
            velocity += world.Engine.Physics.Gravity * 0.002f;
            at += velocity * 0.002f;
            flight.Add(at);
        }
        float pass = Nearest_Pass(flight, ring);
        output.WriteLine($"{what}: the flight passed {pass:0.000} m from the ring's point; struck {Vector3.Distance(struck.Value, ring):0.00} m from it");
        Assert.True(pass <= 0.5f, $"{what}: the shell's flight passed {pass:0.00} m from the ring's point {ring} and struck {struck}");
        Assert.True(Vector3.Distance(struck.Value, ring) < 12f, $"{what}: the shell struck {struck}, far from the ring's point {ring}");
    }

    /// <summary>How near a flight, frame by frame, came to a point.</summary>
    private static float Nearest_Pass(List<Vector3> flight, Vector3 point)
    {
        float best = float.MaxValue;
        for (int i = 1; i < flight.Count; i++)
        {
            var a = flight[i - 1];
            var ab = flight[i] - a;
            float t = ab == Vector3.Zero ? 0f : Math.Clamp(Vector3.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(a + ab * t, point));
        }
        return best;
    }

    /// <summary>Moves the mouse, as a person does, until the view ray through the ring meets the point.</summary>
    private static void Put_The_Ring_On(DriveWorld world, Vector3 point)
    {
        for (int round = 0; round < 6; round++)
        {
            var camera = world.Engine.Rendering.MainCamera!;
            var app = world.Engine.Application;
            var ray = camera.ScreenPointToRay(new Vector3(app.ScreenWidth * 0.5f, app.ScreenHeight * (0.5f + General_Settings_CS.Aiming_Offset), 0f));
            var want = Vector3.Normalize(point - ray.Origin);
            float yaw = Maths.DeltaAngle(Heading(ray.Direction), Heading(want));
            float pitch = Elevation(want) - Elevation(ray.Direction);
            if (MathF.Abs(yaw) < 0.01f && MathF.Abs(pitch) < 0.01f) return;
            float perPixel = General_Settings_CS.Mouse_Look_Speed;
            world.Play(FormattableString.Invariant($$$"""[{"t": 0, "mouse": {"dx": {{{yaw / perPixel}}}, "dy": {{{pitch / perPixel}}}}}]"""));
            world.Run(1f);
        }
    }

    private static float Heading(Vector3 d) => MathF.Atan2(d.X, d.Z) * Maths.Rad2Deg;

    private static float Elevation(Vector3 d) => MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * Maths.Rad2Deg;

    private static float Ground_Height(DriveWorld world, Vector3 at) =>
        world.Engine.Physics.Raycast(at + Vector3.UnitY * 100f, -Vector3.UnitY, out var hit, 200f) ? hit.Point.Y : 0f;

    /// <summary>Where the player's first shell after the given record struck: the ground, a wall or a tank.</summary>
    private static Vector3? First_Strike(GameJournal journal, long after)
    {
        for (int i = journal.IndexOf(after); i < journal.Count; i++)
        {
            var e = journal[i];
            if (e.TankId == 1 && (e.Kind == JournalKind.Impact || e.Kind == JournalKind.Hit)) return e.Point;
        }
        return null;
    }
}
