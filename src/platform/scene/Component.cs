using System.Collections;

namespace Tankbattle.Platform;

/// <summary>
/// Base of every component. Override the lifecycle calls you need; the engine only calls the ones
/// a type overrides. Public fields are designer values set by content files.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;
    private GameObject? gameObject;

    internal bool awakened;
    internal bool started;
    /// <summary>In the engine's list of components whose first-frame call is due; off while it waits disabled.</summary>
    internal bool startQueued;
    internal bool enableCalled;
    /// <summary>The frame whose immediate-mode pass last called this component, so one frame never calls it twice.</summary>
    internal int guiFrame = -1;
    internal ComponentType? typeInfo;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("The component is not attached.");

    public Transform Transform => GameObject.Transform;

    public Engine Engine => GameObject.Engine;

    public TimeService Time => GameObject.Engine.Time;

    public InputService Input => GameObject.Engine.Input;

    public PhysicsWorld Physics => GameObject.Engine.Physics;

    public Log Log => GameObject.Engine.Log;

    public RandomSource Random => GameObject.Engine.Random;

    public SceneManager Scenes => GameObject.Engine.Scenes;

    public string Name => GameObject.Name;

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    internal ComponentType TypeInfo => typeInfo ??= ComponentType.Of(GetType());

    /// <summary>A disabled component gets no frame, late-frame or physics-step calls but still receives messages.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject != null && !destroyed) GameObject.Engine.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, alive, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => !destroyed && enabled && gameObject != null && gameObject.ActiveInHierarchy;

    internal void Attach(GameObject owner) => gameObject = owner;

    /// <summary>Stores a setting; true when its value is new, so the caller acts on changes only.</summary>
    private protected static bool Change<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return false;
        field = value;
        return true;
    }

    // Lifecycle calls, in the order the engine makes them.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnGui() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // Physics and rendering callbacks.
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnJointBreak(float breakForce) { }
    protected internal virtual void OnBecameVisible() { }
    protected internal virtual void OnBecameInvisible() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    public void SendMessage(string message, object? argument = null) => GameObject.SendMessage(message, argument);

    public void BroadcastMessage(string message, object? argument = null) => GameObject.BroadcastMessage(message, argument);

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine, null);

    /// <summary>Starts a routine by the name of one of this component's methods returning an iterator.</summary>
    public Routine? StartCoroutine(string methodName, object? argument = null) =>
        Engine.Routines.StartByName(this, methodName, argument);

    public void StopCoroutine(string methodName) => Engine.Routines.StopByName(this, methodName);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => Engine.Routines.StopAll(this);

    /// <summary>Calls a method of this component by name after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Engine.Routines.Invoke(this, methodName, delay);

    public void CancelInvoke(string methodName) => Engine.Routines.CancelInvoke(this, methodName);

    public bool IsInvoking(string methodName) => Engine.Routines.IsInvoking(this, methodName);

    /// <summary>Requests destruction after the current frame.</summary>
    public void Destroy(EngineObject? target, float delay = 0f) => Engine.Destroy(target, delay);

    public void DestroyImmediate(EngineObject? target) => Engine.DestroyImmediate(target);

    public override string ToString() => gameObject == null ? GetType().Name : $"{GetType().Name} on {gameObject.Path}";
}
