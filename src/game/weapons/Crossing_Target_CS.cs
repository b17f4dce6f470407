using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// A practice target that drives to and fro across the range along its own forward axis at a steady speed,
/// turning back at either end of its run. Its body floats (no gravity) and keeps its height and heading.
/// </summary>
[RequiresComponent(typeof(Rigidbody))]
public class Crossing_Target_CS : Component
{
    [Designer("Speed along the run, metres per second.")]
    public float Speed = 5f;

    [Designer("How far either side of its starting point it drives, metres.")]
    public float Half_Run = 40f;

    private Rigidbody? body;
    private Vector3 centre;
    private Vector3 axis;
    private float heading = 1f;

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        if (body == null)
        {
            Log.Warning($"'Crossing_Target_CS' on {GameObject.Path} needs a rigid body; the target stands still.");
            Destroy(this);
            return;
        }
        centre = Transform.Position;
        axis = Transform.Forward;
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
    }

    protected override void FixedUpdate()
    {
        if (body == null) return;
        float along = Vector3.Dot(body.Position - centre, axis);
        if (along > Half_Run) heading = -1f;
        else if (along < -Half_Run) heading = 1f;
        body.Velocity = axis * (Speed * heading);
        body.AngularVelocity = Vector3.Zero;
    }
}
