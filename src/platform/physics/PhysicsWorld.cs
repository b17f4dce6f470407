using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// The physics world of an engine: settings, the layer collision matrix, queries, and the rigid
/// bodies, colliders and joints of the scene.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    public const int LayerCount = 32;

    /// <summary>The layer that queries ignore unless a mask names it.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer except the one queries ignore by default.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    private readonly Engine engine;
    private readonly uint[] collisionMask = new uint[LayerCount];
    private int substeps = 1;
    private int relaxationIterations = 4;

    internal PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        Array.Fill(collisionMask, uint.MaxValue);
        Simulation = new PhysicsSimulation(engine, this);
    }

    internal PhysicsSimulation Simulation { get; }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Bodies moving slower than this (mass-normalised kinetic energy) may fall asleep.</summary>
    public float SleepThreshold { get; set; } = 0.005f;

    /// <summary>Length of one physics step, the same value as <see cref="TimeService.FixedDeltaTime"/>.</summary>
    public float FixedDeltaTime
    {
        get => engine.Time.FixedDeltaTime;
        set => engine.Time.FixedDeltaTime = value;
    }

    /// <summary>Solver substeps per physics step: more make stiff stacks and heavy bodies on light ones steadier.</summary>
    public int Substeps
    {
        get => substeps;
        set => substeps = Math.Clamp(value, 1, 16);
    }

    /// <summary>Velocity relaxation passes after the solver iterations of each substep.</summary>
    public int RelaxationIterations
    {
        get => relaxationIterations;
        set
        {
            relaxationIterations = Math.Max(0, value);
            Simulation.SolverIterationsChanged();
        }
    }

    /// <summary>Whether a step may use worker threads; results are the same either way.</summary>
    public bool MultiThreaded { get; set; } = true;

    /// <summary>Fewer moving bodies than this step on one thread: waking the workers would cost more than they save.</summary>
    public int MultiThreadedMinimumBodies { get; set; } = 80;

    /// <summary>
    /// Keeps the worker threads spinning between steps instead of letting them sleep: steps run back
    /// to back (headless runs) go faster, at the cost of busy cores while the game does other work.
    /// </summary>
    public bool KeepWorkersAwake { get; set; }

    /// <summary>Sets whether two layers ignore each other (symmetric). Ignoring pairs never touch or trigger.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            collisionMask[layer1] &= ~(1u << layer2);
            collisionMask[layer2] &= ~(1u << layer1);
        }
        else
        {
            collisionMask[layer1] |= 1u << layer2;
            collisionMask[layer2] |= 1u << layer1;
        }
        Simulation.OnMatrixChanged();
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (collisionMask[layer1] & (1u << layer2)) == 0;
    }

    public bool LayersCollide(int layer1, int layer2) => (collisionMask[layer1] & (1u << layer2)) != 0;

    /// <summary>The layers a layer collides with, one bit each.</summary>
    internal uint MaskOf(int layer) => collisionMask[layer];

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), $"Layer {layer} is outside 0..31.");
    }

    // Notifications from the scene graph. Bodies, colliders and joints join and leave through their
    // own enable and disable calls; only layer and hierarchy changes need telling.
    internal void OnLayerChanged(GameObject go) => Simulation.OnLayerChanged(go);

    internal void OnHierarchyChanged(GameObject go, Transform? oldParent) => Simulation.OnHierarchyChanged(go);

    /// <summary>Builds the shapes of every collider waiting to join, so a scene load bears that work and not its first step.</summary>
    internal bool Prepare(int maxColliders) => Simulation.Sync(maxColliders);

    /// <summary>Advances the simulation by one step.</summary>
    internal void Step(float dt) => Simulation.Step(dt);

    /// <summary>Sends the contact, trigger and joint-break callbacks gathered in the last step.</summary>
    internal void DispatchCallbacks() => Simulation.Contacts.Dispatch();

    public void Dispose() => Simulation.Dispose();
}
