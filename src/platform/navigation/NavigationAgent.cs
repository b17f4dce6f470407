using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// Follows a path on the navigation surface that fits its radius: given a destination, it plans,
/// then moves its own position along the corners each frame within its speed, acceleration and
/// turning limits, and writes it to its object (unless UpdatePosition is off). It moves no rigid
/// body; whoever drives a vehicle reads SteeringTarget, Corners and Velocity. It plans again when a
/// carving obstacle cuts across its way.
/// </summary>
public sealed class NavigationAgent : Component
{
    private readonly NavigationPath path = new();
    private NavigationSurface? surface;
    private Vector3 position;
    private Vector3 destination;
    private bool placed;
    private bool hasDestination;
    private int next;
    private int seenVersion = -1;

    [Designer("Top speed along the path, metres per second.")]
    public float Speed { get; set; } = 3.5f;

    [Designer("Largest change of velocity per second, metres per second squared.")]
    public float Acceleration { get; set; } = 8f;

    [Designer("Fastest turn of the object toward its way, degrees per second.")]
    public float AngularSpeed { get; set; } = 120f;

    [Designer("The agent's size: it uses the surface baked for the smallest radius that covers this.")]
    public float Radius { get; set; } = 0.5f;

    [Designer("The agent stops this far short of its destination, metres.")]
    public float StoppingDistance { get; set; }

    [Designer("Slow down ahead of the destination so the agent stops on it instead of overshooting.")]
    public bool AutoBraking { get; set; } = true;

    [Designer("Write the agent's position to its object every frame.")]
    public bool UpdatePosition { get; set; } = true;

    [Designer("Turn the object toward the way it moves.")]
    public bool UpdateRotation { get; set; } = true;

    [Designer("Hold still on the path (the path is kept).")]
    public bool IsStopped { get; set; }

    [Designer("Where the agent heads; setting it plans a path at once.")]
    public Vector3 Destination
    {
        get => hasDestination ? destination : position;
        set => SetDestination(value);
    }

    [Designer("The agent's own position on the walkable ground; setting it warps the agent there.")]
    public Vector3 NextPosition
    {
        get
        {
            Place();
            return position;
        }
        set => Warp(value);
    }

    public Vector3 Velocity { get; private set; }

    /// <summary>The velocity the agent wants this frame (toward the next corner, at the braking speed).</summary>
    public Vector3 DesiredVelocity { get; private set; }

    /// <summary>The next corner of the path, or the agent's position without one.</summary>
    public Vector3 SteeringTarget => HasPath ? path[next] : position;

    public bool HasPath => hasDestination && path.Count > 0 && next < path.Count;

    public NavigationPathStatus PathStatus => hasDestination ? path.Status : NavigationPathStatus.Invalid;

    /// <summary>The agent's position, then the corners still ahead; empty without a path.</summary>
    public ReadOnlySpan<Vector3> Corners => HasPath ? path.From(next - 1) : ReadOnlySpan<Vector3>.Empty;

    /// <summary>Distance left along the path, metres (0 without a path).</summary>
    public float RemainingDistance
    {
        get
        {
            var c = Corners;
            float sum = 0f;
            for (int i = 1; i < c.Length; i++) sum += Horizontal(c[i] - c[i - 1]).Length();
            return sum;
        }
    }

    /// <summary>True once the agent stands on a baked surface.</summary>
    public bool IsOnNavigation => placed;

    /// <summary>The surface the agent walks on, or null while none is baked.</summary>
    public NavigationSurface? Surface => surface;

    /// <summary>Plans a path to a point; false when there is no walkable ground to plan on.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        destination = target;
        hasDestination = true;
        return Plan();
    }

    /// <summary>Forgets the path and the destination; the agent slows to a stop.</summary>
    public void ResetPath()
    {
        hasDestination = false;
        path.Clear();
        next = 0;
    }

    /// <summary>Moves the agent at once to the walkable point nearest a position, keeping its destination; false when there is none.</summary>
    public bool Warp(Vector3 target)
    {
        if (Bind() is not { } grid || !grid.SamplePosition(target, float.PositiveInfinity, out var p)) return false;
        position = p;
        placed = true;
        Velocity = Vector3.Zero;
        if (hasDestination) Plan();
        Write();
        return true;
    }

    protected internal override void OnEnable() => Engine.Navigation.Add(this);

    protected internal override void OnDisable() => Engine.Navigation.Remove(this);

    protected internal override void Update()
    {
        if (!Place()) return;
        if (hasDestination && seenVersion != Engine.Navigation.Version)
        {
            if (path.Count == 0 || Engine.Navigation.Touches(seenVersion, Corners)) Plan();
            else seenVersion = Engine.Navigation.Version;
        }
        Move(Time.DeltaTime);
    }

    /// <summary>The grid of the surface that fits, found again when surfaces came or went.</summary>
    private NavigationGrid? Bind()
    {
        var world = Engine.Navigation;
        world.Update();
        if (surface == null || !surface.IsAlive || surface.Grid == null || seenVersion != world.Version) surface = world.SurfaceFor(Radius);
        return surface?.Grid;
    }

    /// <summary>Puts the agent on the walkable ground the first time there is some.</summary>
    private bool Place()
    {
        if (Bind() is not { } grid) return false;
        if (placed) return true;
        if (!grid.SamplePosition(Transform.Position, float.PositiveInfinity, out position)) return false;
        placed = true;
        return true;
    }

    private bool Plan()
    {
        seenVersion = Engine.Navigation.Version;
        if (!Place() || surface?.Grid is not { } grid)
        {
            path.Clear();
            next = 0;
            return false;
        }
        var status = grid.CalculatePath(position, destination, path);
        seenVersion = Engine.Navigation.Version;
        if (status == NavigationPathStatus.Invalid || path.Count == 0)
        {
            next = 0;
            return false;
        }
        // The first corner is where the agent stands.
        position = path[0];
        next = 1;
        return true;
    }

    private void Move(float dt)
    {
        var grid = surface!.Grid!;
        var desired = Vector3.Zero;
        if (HasPath && !IsStopped)
        {
            float reach = MathF.Max(grid.CellSize * 0.25f, Velocity.Length() * dt);
            while (next < path.Count - 1 && Horizontal(path[next] - position).Length() <= reach) next++;
            var toCorner = Horizontal(path[next] - position);
            float remaining = RemainingDistance;
            bool last = next == path.Count - 1;
            if (!(last && remaining <= MathF.Max(Limit(StoppingDistance), 1e-3f)))
            {
                float speed = Limit(Speed);
                if (AutoBraking && last) speed = MathF.Min(speed, MathF.Sqrt(2f * Limit(Acceleration) * MathF.Max(0f, remaining - Limit(StoppingDistance))));
                float d = toCorner.Length();
                if (d > 1e-6f) desired = toCorner / d * speed;
            }
        }
        DesiredVelocity = desired;
        Velocity = Maths.MoveTowards(Velocity, desired, Limit(Acceleration) * dt);
        // A lowered top speed holds at once: the agent never runs faster than it is allowed to.
        float top = Limit(Speed);
        if (Velocity.LengthSquared() > top * top) Velocity = Maths.NormalizedOrZero(Velocity) * top;
        var step = Velocity * dt;
        if (HasPath && next == path.Count - 1)
        {
            // Never past the end: the last corner is where the agent stops.
            var toEnd = Horizontal(path[next] - position);
            if (step.Length() > toEnd.Length() && Vector3.Dot(step, toEnd) > 0f) step = toEnd;
        }
        if (step.LengthSquared() > 0f)
        {
            var moved = Constrain(grid, position + step);
            if (moved == position) Velocity = Vector3.Zero;
            position = moved;
        }
        if (HasPath) path.Set(next - 1, position);
        Turn(dt);
        Write();
    }

    /// <summary>Keeps the agent on walkable ground: slides along an edge on one axis, or stays.</summary>
    private Vector3 Constrain(NavigationGrid grid, Vector3 target)
    {
        Vector3 Floor(Vector3 p) => new(p.X, grid.FloorHeight(p), p.Z);
        if (grid.IsClearLine(position, target)) return Floor(target);
        var alongX = new Vector3(target.X, position.Y, position.Z);
        if (grid.IsClearLine(position, alongX)) return Floor(alongX);
        var alongZ = new Vector3(position.X, position.Y, target.Z);
        if (grid.IsClearLine(position, alongZ)) return Floor(alongZ);
        return position;
    }

    private void Turn(float dt)
    {
        if (!UpdateRotation) return;
        var v = Horizontal(Velocity);
        if (v.LengthSquared() < 1e-4f) return;
        var forward = Transform.Forward;
        float current = MathF.Atan2(forward.X, forward.Z) * Maths.Rad2Deg;
        float wanted = MathF.Atan2(v.X, v.Z) * Maths.Rad2Deg;
        float yaw = Maths.MoveTowardsAngle(current, wanted, Limit(AngularSpeed) * dt);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Maths.Deg2Rad);
    }

    private void Write()
    {
        if (UpdatePosition) Transform.Position = position;
    }

    /// <summary>A limit set to a negative or non-finite number holds the agent still rather than sending it to nowhere.</summary>
    private static float Limit(float v) => float.IsFinite(v) && v > 0f ? v : 0f;

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);
}
