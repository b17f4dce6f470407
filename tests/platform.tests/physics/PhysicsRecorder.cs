namespace Tankbattle.Platform.Tests;

/// <summary>Records the physics callbacks its object receives, in order.</summary>
public sealed class PhysicsRecorder : Component
{
    public List<string> Journal { get; } = new();

    public List<Collision> Enters { get; } = new();

    public List<Collision> Exits { get; } = new();

    public List<float> Breaks { get; } = new();

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Enters.Add(collision);
        Journal.Add("enter " + collision.Collider.Name);
    }

    protected internal override void OnCollisionExit(Collision collision)
    {
        Exits.Add(collision);
        Journal.Add("exit " + collision.Collider.Name);
    }

    protected internal override void OnTriggerEnter(Collider other) => Journal.Add("trigger-enter " + other.Name);

    protected internal override void OnTriggerStay(Collider other) => Journal.Add("trigger-stay " + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Journal.Add("trigger-exit " + other.Name);

    protected internal override void OnJointBreak(float breakForce) => Breaks.Add(breakForce);
}

/// <summary>Applies a torque about the body's local y axis in every physics step, as a wheel drive does.</summary>
public sealed class Spinner : Component
{
    public float Torque;

    protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.AddRelativeTorque(new System.Numerics.Vector3(0f, Torque, 0f));
}

/// <summary>Applies a world force and torque in every physics step.</summary>
public sealed class Pusher : Component
{
    public System.Numerics.Vector3 Force;
    public System.Numerics.Vector3 Torque;

    protected internal override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>()!;
        rb.AddForce(Force);
        rb.AddTorque(Torque);
    }
}
