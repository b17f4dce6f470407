using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Bench;

/// <summary>
/// The cost of a physics step with 10 and 20 tank-sized bodies (a 6 × 2 × 3 m, 30 t box hull on
/// twelve hinged sphere wheels) on a 32 768-triangle height field, standing and driving, through
/// our layer and with the same bodies stepped by the physics engine alone; the ratio is our overhead.
/// </summary>
public sealed class PhysicsStepBenchmark : IBenchmark
{
    private const float Step = 0.02f;
    private const int WarmUp = 200;
    private const int Blocks = 25;
    private const int BlockSteps = 20;
    private const double OtherWork = 0.05;
    private const int Samples = 129;
    private const float Cell = 2f;
    private const float HullMass = 30000f;
    private const float WheelMass = 300f;
    private const float WheelRadius = 0.45f;
    private const float WheelTorque = 9000f;
    // About 5 m/s at the wheel's radius, so driving tanks stay on the terrain while measured.
    private const float MaxSpin = 12f;
    private static readonly Vector3 HullSize = new(3f, 2f, 6f);

    public string Name => "Physics step";

    public void Run(TextWriter output)
    {
        var heights = Heights();
        var build = Stopwatch.StartNew();
        using (var host = new HeadlessHost())
        {
            Terrain(host.Engine, heights);
            // The first query brings the new collider into the simulation.
            host.Engine.Physics.Raycast(new Vector3(10f, 50f, 10f), -Vector3.UnitY);
            output.WriteLine($"height field of {(Samples - 1) * (Samples - 1) * 2} triangles: built in {build.Elapsed.TotalMilliseconds:F0} ms");
        }
        // A first, unreported round compiles the code of both sides at full optimisation.
        Measure(heights, 10, true, Threads.Sleeping);
        foreach (var mode in new[] { Threads.Sleeping, Threads.Awake, Threads.One })
        {
            output.WriteLine(mode switch
            {
                Threads.Sleeping => "worker threads, sleeping between steps:",
                Threads.Awake => "worker threads, kept awake between steps:",
                _ => "one thread:",
            });
            foreach (int tanks in new[] { 10, 20 })
            {
                foreach (bool driving in new[] { false, true })
                {
                    var (ours, engine, paused) = Measure(heights, tanks, driving, mode);
                    output.WriteLine($"  {tanks} tanks {(driving ? "driving " : "standing")}: ours {ours:F3} ms/step, engine alone {engine:F3} ms/step, " +
                                     $"ratio {ours / engine:F2}; engine alone after {OtherWork} ms of other work per step {paused:F3} ms/step, ratio {ours / paused:F2}");
                }
            }
        }
    }

    private enum Threads
    {
        Sleeping,
        Awake,
        One,
    }

    /// <summary>
    /// Steps both worlds side by side in short alternating blocks, so load on the machine falls on
    /// both alike; the medians of the blocks are the figures. The engine alone is also timed with a
    /// little other work between its steps, as any game has (the time of that work is not counted).
    /// </summary>
    private static (double Ours, double Engine, double EngineWithWork) Measure(float[] heights, int tanks, bool driving, Threads mode)
    {
        bool threads = mode != Threads.One;
        using var host = new HeadlessHost();
        host.Engine.Physics.MultiThreaded = threads;
        host.Engine.Physics.KeepWorkersAwake = mode == Threads.Awake;
        var ours = OurScene(host.Engine, heights, tanks, driving);
        using var alone = new EngineScene(heights, tanks, driving, mode == Threads.Awake);
        using var aloneWithWork = new EngineScene(heights, tanks, driving, mode == Threads.Awake);
        for (int i = 0; i < WarmUp; i++)
        {
            ours();
            alone.Step(threads);
            aloneWithWork.Step(threads);
        }
        var oursBlocks = new List<double>();
        var aloneBlocks = new List<double>();
        var workBlocks = new List<double>();
        var watch = new Stopwatch();
        for (int b = 0; b < Blocks; b++)
        {
            watch.Restart();
            for (int i = 0; i < BlockSteps; i++) ours();
            oursBlocks.Add(watch.Elapsed.TotalMilliseconds / BlockSteps);
            watch.Restart();
            for (int i = 0; i < BlockSteps; i++) alone.Step(threads);
            aloneBlocks.Add(watch.Elapsed.TotalMilliseconds / BlockSteps);
            double stepping = 0;
            for (int i = 0; i < BlockSteps; i++)
            {
                watch.Restart();
                while (watch.Elapsed.TotalMilliseconds < OtherWork)
                {
                }
                watch.Restart();
                aloneWithWork.Step(threads);
                stepping += watch.Elapsed.TotalMilliseconds;
            }
            workBlocks.Add(stepping / BlockSteps);
        }
        return (Median(oursBlocks), Median(aloneBlocks), Median(workBlocks));
    }

    private static double Median(List<double> runs)
    {
        runs.Sort();
        return runs[runs.Count / 2];
    }

    private static float[] Heights()
    {
        var h = new float[Samples * Samples];
        for (int z = 0; z < Samples; z++)
        {
            for (int x = 0; x < Samples; x++) h[z * Samples + x] = 1.5f * MathF.Sin(x * 0.07f) * MathF.Cos(z * 0.05f) + 0.4f * MathF.Sin(x * 0.31f + z * 0.23f);
        }
        return h;
    }

    private static Vector3 TankPosition(int i) => new(40f + i % 5 * 30f, 4f, 40f + i / 5 * 30f);

    private static IEnumerable<(Vector3 Offset, bool Left)> WheelOffsets()
    {
        for (int i = 0; i < 6; i++)
        {
            float z = -2.5f + i;
            yield return (new Vector3(-1.75f, -1.05f, z), true);
            yield return (new Vector3(1.75f, -1.05f, z), false);
        }
    }

    // ---- Through our layer: components, the engine's frame loop.

    /// <summary>Turns its wheel about the wheel's local y in every physics step, as the drive does.</summary>
    public sealed class WheelDriver : Component
    {
        public float Torque;

        private Rigidbody? body;

        protected override void Start() => body = GetComponent<Rigidbody>();

        protected override void FixedUpdate() => body!.AddRelativeTorque(new Vector3(0f, Torque, 0f));
    }

    private static void Terrain(Engine engine, float[] heights) =>
        engine.CreateObject("Terrain").AddComponent<TerrainCollider>().Heights = new HeightField(Samples, Samples, new Vector2(Cell, Cell), heights);

    /// <summary>Builds the scene from components and returns what runs one frame (one physics step).</summary>
    private static Action OurScene(Engine e, float[] heights, int tanks, bool driving)
    {
        Layer_Settings_CS.Layers_Collision_Settings(e.Physics);
        Terrain(e, heights);
        for (int t = 0; t < tanks; t++)
        {
            var hull = e.CreateObject("MainBody");
            hull.Layer = Layer_Settings_CS.Body_Layer;
            hull.Transform.Position = TankPosition(t);
            hull.AddComponent<BoxCollider>().Size = HullSize;
            var hullBody = hull.AddComponent<Rigidbody>();
            hullBody.Mass = HullMass;
            foreach (var (offset, left) in WheelOffsets())
            {
                var wheel = e.CreateObject("Wheel", hull.Transform);
                wheel.Layer = Layer_Settings_CS.Wheels_Layer;
                wheel.Transform.LocalPosition = offset;
                // The wheel's local y is its axle, pointing outward on each side.
                wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, left ? MathF.PI / 2f : -MathF.PI / 2f);
                wheel.AddComponent<SphereCollider>().Radius = WheelRadius;
                var wheelBody = wheel.AddComponent<Rigidbody>();
                wheelBody.Mass = WheelMass;
                wheelBody.MaxAngularVelocity = MaxSpin;
                var hinge = wheel.AddComponent<Tankbattle.Platform.HingeJoint>();
                hinge.ConnectedBody = hullBody;
                hinge.Axis = Vector3.UnitY;
                if (driving) wheel.AddComponent<WheelDriver>().Torque = left ? -WheelTorque : WheelTorque;
            }
        }
        return () => e.RunFrame(Step);
    }

    // ---- The same bodies in the physics engine alone.

    /// <summary>The layer test and the terrain-edge smoothing, as the engine's own filters would be set up.</summary>
    private sealed class LayerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return false;
            // Wheels touch neither wheels nor hulls.
            return !(sa.RigidBody.Tag is "wheel" && sb.RigidBody.Tag is "wheel" or "hull") &&
                   !(sb.RigidBody.Tag is "wheel" && sa.RigidBody.Tag is "hull");
        }
    }

    /// <summary>The same terrain, hulls, wheels and hinges, built and driven with the physics engine's own API.</summary>
    private sealed class EngineScene : IDisposable
    {
        private readonly World world = new() { SolveMode = SolveMode.Deterministic };
        private readonly List<(RigidBody Wheel, float Torque)> drivers = new();

        public EngineScene(float[] heights, int tanks, bool driving, bool keepWorkersAwake)
        {
            if (keepWorkersAwake) world.ThreadModel = World.ThreadModelType.Persistent;
            world.BroadPhaseFilter = new LayerFilter();
            world.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
            var vertices = new Vector3[Samples * Samples];
            for (int z = 0; z < Samples; z++)
            {
                for (int x = 0; x < Samples; x++) vertices[z * Samples + x] = new Vector3(x * Cell, heights[z * Samples + x], z * Cell);
            }
            var indices = new List<int>();
            for (int z = 0; z < Samples - 1; z++)
            {
                for (int x = 0; x < Samples - 1; x++)
                {
                    int a = z * Samples + x, b = a + Samples, c = a + 1, d = b + 1;
                    indices.AddRange(new[] { a, b, c, c, b, d });
                }
            }
            var mesh = TriangleMesh.Create<Vector3>(vertices, indices.ToArray(), true);
            var ground = world.CreateRigidBody();
            ground.AddShapes(TriangleShape.CreateAllShapes(mesh), MassInertiaUpdateMode.Preserve);
            ground.MotionType = MotionType.Static;
            ground.Tag = "ground";
            for (int t = 0; t < tanks; t++)
            {
                var p = TankPosition(t);
                var hull = world.CreateRigidBody();
                hull.AddShape(new BoxShape(new JVector(HullSize.X, HullSize.Y, HullSize.Z)));
                hull.SetMassInertia(HullMass);
                hull.Position = new JVector(p.X, p.Y, p.Z);
                hull.Tag = "hull";
                Setup(hull);
                foreach (var (offset, left) in WheelOffsets())
                {
                    var wheel = world.CreateRigidBody();
                    wheel.AddShape(new SphereShape(WheelRadius));
                    wheel.SetMassInertia(WheelMass);
                    var at = p + offset;
                    wheel.Position = new JVector(at.X, at.Y, at.Z);
                    wheel.Orientation = JQuaternion.CreateRotationZ(left ? MathF.PI / 2f : -MathF.PI / 2f);
                    wheel.Tag = "wheel";
                    Setup(wheel);
                    var axle = left ? -JVector.UnitX : JVector.UnitX;
                    var hinge = new Jitter2.Dynamics.Constraints.HingeJoint(world, hull, wheel, wheel.Position, axle, AngularLimit.Full, JointDrive.None);
                    hinge.BallSocket.Softness = 1e-6f;
                    hinge.HingeAngle.Softness = 1e-5f;
                    if (driving) drivers.Add((wheel, left ? -WheelTorque : WheelTorque));
                }
            }
        }

        public void Step(bool threads)
        {
            // The wheel torque as a change of spin within the step, capped at the wheels' top spin rate, as our layer does.
            foreach (var (wheel, torque) in drivers)
            {
                var axle = JVector.Transform(new JVector(0f, torque * PhysicsStepBenchmark.Step, 0f), wheel.Orientation);
                var w = wheel.AngularVelocity + JVector.Transform(axle, wheel.Data.InverseInertiaWorld);
                float spin = w.Length();
                wheel.AngularVelocity = spin > MaxSpin ? w * (MaxSpin / spin) : w;
            }
            world.Step(PhysicsStepBenchmark.Step, threads);
        }

        public void Dispose() => world.Dispose();
    }

    /// <summary>The settings our layer gives its bodies: friction, sleep speeds, no engine damping.</summary>
    private static void Setup(RigidBody body)
    {
        body.Friction = 0.6f;
        body.Damping = (0f, 0.0009f);
        body.DeactivationThreshold = (0.1f, 0.1f);
    }
}
