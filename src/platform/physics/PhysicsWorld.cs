using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// The physics world of an engine: settings, the layer collision matrix, and the rigid bodies and
/// colliders of the scene.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    public const int LayerCount = 32;

    /// <summary>The layer that queries ignore unless a mask names it.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer except the one queries ignore by default.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private readonly Engine engine;
    private readonly uint[] collisionMask = new uint[LayerCount];

    internal PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        Array.Fill(collisionMask, uint.MaxValue);
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Bodies moving slower than this (mass-normalised kinetic energy) may fall asleep.</summary>
    public float SleepThreshold { get; set; } = 0.005f;

    /// <summary>Length of one physics step, the same value as <see cref="TimeService.FixedDeltaTime"/>.</summary>
    public float FixedDeltaTime
    {
        get => engine.Time.FixedDeltaTime;
        set => engine.Time.FixedDeltaTime = value;
    }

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
        OnMatrixChanged();
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (collisionMask[layer1] & (1u << layer2)) == 0;
    }

    public bool LayersCollide(int layer1, int layer2) => (collisionMask[layer1] & (1u << layer2)) != 0;

    /// <summary>Back to "every layer touches every layer".</summary>
    public void ResetLayerCollisions()
    {
        Array.Fill(collisionMask, uint.MaxValue);
        OnMatrixChanged();
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), $"Layer {layer} is outside 0..31.");
    }

    partial void OnMatrixChanged();

    internal void OnLayerChanged(GameObject go) => LayerChanged(go);
    internal void OnComponentAdded(Component c) => ComponentAdded(c);
    internal void OnComponentRemoved(Component c) => ComponentRemoved(c);
    internal void OnComponentEnabledChanged(Component c) => ComponentEnabledChanged(c);
    internal void OnActivationChanged(GameObject go) => ActivationChanged(go);
    internal void OnHierarchyChanged(GameObject go, Transform? oldParent) => HierarchyChanged(go, oldParent);
    internal void OnObjectDestroyed(GameObject go) => ObjectDestroyed(go);

    partial void LayerChanged(GameObject go);
    partial void ComponentAdded(Component c);
    partial void ComponentRemoved(Component c);
    partial void ComponentEnabledChanged(Component c);
    partial void ActivationChanged(GameObject go);
    partial void HierarchyChanged(GameObject go, Transform? oldParent);
    partial void ObjectDestroyed(GameObject go);

    /// <summary>Advances the simulation by one step.</summary>
    internal void Step(float dt) => StepBodies(dt);

    /// <summary>Sends the contact and trigger callbacks gathered in the last step.</summary>
    internal void DispatchCallbacks() => Dispatch();

    partial void StepBodies(float dt);
    partial void Dispatch();
    partial void DisposeWorld();

    public void Dispose() => DisposeWorld();
}
