using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;
using Xunit.Abstractions;

namespace Tankbattle.Game.Tests;

/// <summary>Computer tanks route round wrecks instead of shoving them out of the way.</summary>
public class WreckAvoidanceTests(ITestOutputHelper output)
{
    public static TheoryData<ulong> Seeds => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    /// <summary>The least distance from a point to a path, seen from above.</summary>
    private static float Clearance(ReadOnlySpan<Vector3> corners, Vector3 point)
    {
        float best = float.PositiveInfinity;
        var p = new Vector2(point.X, point.Z);
        for (int i = 1; i < corners.Length; i++)
        {
            var a = new Vector2(corners[i - 1].X, corners[i - 1].Z);
            var ab = new Vector2(corners[i].X, corners[i].Z) - a;
            float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    /// <summary>A living tank does not cut the navigation; its wreck does, with room to pass round it, and paths go round.</summary>
    [Fact]
    public void A_wreck_cuts_itself_out_of_the_navigation_and_paths_go_round_it()
    {
        using var ai = new AiWorld();
        var tank = ai.Standing(Vector3.Zero, id: 2, relationship: 1, heading: 90f);
        ai.Run(1f);
        var path = new NavigationPath();
        Vector3 from = new(0f, 0f, -25f), to = new(0f, 0f, 25f);
        Assert.Equal(NavigationPathStatus.Complete, ai.Engine.Navigation.CalculatePath(from, to, path, 2f));
        Assert.True(Clearance(path.Corners, tank.Position) < 1f, "a living tank is in nobody's way on the map");

        tank.Body.GameObject.GetComponent<Damage_Control_Center_CS>()!.Receive_Damage(float.PositiveInfinity, 0, 0);
        ai.Run(0.5f);
        var cut = tank.Body.GameObject.GetComponent<NavigationObstacle>()!;
        Assert.True(cut.IsCarving);
        Assert.Equal(NavigationPathStatus.Complete, ai.Engine.Navigation.CalculatePath(from, to, path, 2f));
        // Turned across the way, the wreck is its hull's half-length wide; the path keeps its clearance and an agent's radius from it.
        Assert.InRange(cut.Size.Z, 6f, 7f + 2f * Damage_Control_Center_CS.Wreck_Clearance);
        float halfLength = (cut.Size.Z - 2f * Damage_Control_Center_CS.Wreck_Clearance) / 2f;
        Assert.True(Clearance(path.Corners, tank.Position) >= halfLength + Damage_Control_Center_CS.Wreck_Clearance + 1.5f,
            $"the path passes {Clearance(path.Corners, tank.Position):0.00} m from the wreck's centre");
        Assert.Empty(ai.Log.At(LogLevel.Error));
    }

    /// <summary>
    /// A computer tank told to turn round on the spot with a wreck at its front corner: it drives
    /// clear of the wreck before it turns, and the wreck stays where it lies.
    /// </summary>
    [Theory]
    [InlineData("medium", 90f)]
    // The heavy tank turns round its braked inner track, slowly.
    [InlineData("heavy", 15f)]
    public void A_tank_turning_on_the_spot_beside_a_wreck_drives_clear_before_it_turns(string recipe, float turns)
    {
        using var ai = new AiWorld();
        var (tank, _, settings) = ai.Computer(Vector3.Zero, recipe: recipe);
        settings.WayPoint_Pack = ai.Route(new Vector3(0f, 0f, -40f));
        var wreck = ai.Standing(new Vector3(3.6f, 0f, 5.5f), id: 2, relationship: 1, heading: 90f);
        ai.Run(0.1f);
        wreck.Body.GameObject.GetComponent<Damage_Control_Center_CS>()!.Receive_Damage(float.PositiveInfinity, 0, 0);
        ai.Run(1f);
        var lies = wreck.Position;
        float turned = 0f;
        ai.Run(8f, () => turned = MathF.Max(turned, MathF.Abs(Maths.DeltaAngle(0f, tank.Heading))));
        Assert.True(turned > turns, $"it turned {turned:0} degrees");
        var moved = wreck.Position - lies;
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.1f, $"the wreck moved {moved}");
        Assert.Empty(ai.Log.At(LogLevel.Error));
    }

    /// <summary>
    /// The AI battle until one side is gone or five minutes are up. Each wreck's hull carries a
    /// recorder of the living tanks touching it: how far it is pushed away from them, from the first
    /// touch until the last one lets it go, counts as a shove.
    /// </summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void No_computer_tank_shoves_a_wreck_more_than_a_metre(ulong seed)
    {
        using var run = new SceneRun("AI_Battle", seed);
        var tanks = run.Engine.FindObjectsOfType<ID_Settings_CS>();
        var shoves = new Dictionary<ID_Settings_CS, WreckShoves>();
        bool SideGone(int side) => tanks.Where(t => t.Relationship == side).All(t => !t.IsAlive || t.GameObject.CompareTag("Finish"));
        run.Run(300f, () =>
        {
            foreach (var tank in tanks)
            {
                if (!tank.IsAlive || !tank.GameObject.CompareTag("Finish") || shoves.ContainsKey(tank)) continue;
                var hull = tank.GetComponentInChildren<Damage_Control_Center_CS>()!;
                shoves[tank] = hull.GameObject.AddComponent<WreckShoves>();
            }
        }, () => SideGone(0) || SideGone(1));
        foreach (var (tank, s) in shoves) output.WriteLine($"seed {seed}: {tank.GameObject.Name} shoved {s.Worst:0.00} m by {string.Join(", ", s.Shovers)}");
        Assert.NotEmpty(shoves);
        Assert.All(shoves, s => Assert.True(s.Value.Worst <= 1f, $"{s.Key.GameObject.Name} was shoved {s.Value.Worst:0.00} m by {string.Join(", ", s.Value.Shovers)}"));
    }
}

/// <summary>
/// On a wreck's hull: how far living tanks have pushed it while they touched it, per touch. Each
/// frame counts what the wreck moved away from a tank touching it, so a wreck sliding down a slope
/// onto a tank that backs away is not taken for a shove.
/// </summary>
public sealed class WreckShoves : Component
{
    private readonly Dictionary<Collider, Transform> touching = new();
    private readonly List<Collider> gone = new();
    private Vector3 last;
    private float pushed;

    public float Worst;

    public HashSet<string> Shovers { get; } = new();

    protected override void Start() => last = Transform.Position;

    protected override void OnCollisionEnter(Collision collision)
    {
        var root = TankRoot.Of(collision.Transform);
        if (root == null || root.GameObject.CompareTag("Finish") || root == TankRoot.Of(Transform)) return;
        if (touching.Count == 0) pushed = 0f;
        touching[collision.Collider] = root;
        Shovers.Add(root.GameObject.Name);
    }

    protected override void OnCollisionExit(Collision collision) => touching.Remove(collision.Collider);

    protected override void Update()
    {
        var here = Transform.Position;
        var moved = here - last;
        last = here;
        foreach (var (c, root) in touching)
        {
            if (!c.IsAlive || !root.GameObject.IsAlive || root.GameObject.CompareTag("Finish")) gone.Add(c);
        }
        foreach (var c in gone) touching.Remove(c);
        gone.Clear();
        float away = 0f;
        foreach (var (c, _) in touching)
        {
            var from = c.AttachedRigidbody?.Transform.Position ?? c.Transform.Position;
            var dir = new Vector2(here.X - from.X, here.Z - from.Z);
            if (dir.LengthSquared() > 1e-6f) away = MathF.Max(away, Vector2.Dot(new Vector2(moved.X, moved.Z), Vector2.Normalize(dir)));
        }
        pushed += away;
        Worst = MathF.Max(Worst, pushed);
    }
}
