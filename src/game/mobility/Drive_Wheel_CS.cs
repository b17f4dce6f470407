/*
 * Puts one wheel's share of the drive into the physics. Each physics step it reads the spin cap,
 * drag and torque of its side from the wheel group, which copied them from the drive in Update.
 * When its track breaks or the hull is destroyed, infinite drag locks the wheel and the component
 * switches itself off; a track repair switches it on again, and the next step overwrites the drag.
 */
using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>A driven wheel: applies its side's spin limit, brake drag and torque to its rigid body every physics step.</summary>
[RequiresComponent(typeof(Rigidbody))]
public class Drive_Wheel_CS : Component
{
    [Designer("The wheel's rigid body; the one on this object when not set.")]
    public Rigidbody? This_Rigidbody;
    [Designer("The wheel is on the left side (its torque and drag come from the left).")]
    public bool Is_Left;
    [Designer("The wheel group that drives this wheel; the one above when not set.")]
    public Drive_Wheel_Parent_CS? Parent_Script;

    private float storedSphereColliderRadius;

    protected override void Start()
    {
        This_Rigidbody ??= GetComponent<Rigidbody>();
        Parent_Script ??= GetComponentInParent<Drive_Wheel_Parent_CS>();
    }

    protected override void FixedUpdate() => Control_Rigidbody();

    private void Control_Rigidbody()
    {
        if (This_Rigidbody == null || Parent_Script == null) return;
        // This cap, not the torque, sets the wheel's speed; at a speed rate of 0 it is 0.
        This_Rigidbody.MaxAngularVelocity = Parent_Script.Max_Angular_Velocity;
        if (Is_Left)
        {
            This_Rigidbody.AngularDrag = Parent_Script.Left_Angular_Drag;
            This_Rigidbody.AddRelativeTorque(new Vector3(0f, Parent_Script.Left_Torque, 0f), ForceMode.Force);
        }
        else
        {
            This_Rigidbody.AngularDrag = Parent_Script.Right_Angular_Drag;
            This_Rigidbody.AddRelativeTorque(new Vector3(0f, Parent_Script.Right_Torque, 0f), ForceMode.Force);
        }
    }

    private void MainBody_Destroyed_Linkage()
    {
        if (This_Rigidbody != null) This_Rigidbody.AngularDrag = float.PositiveInfinity;
        Enabled = false;
    }

    private void Track_Destroyed_Linkage(bool isLeft)
    {
        if (isLeft != Is_Left) return;
        if (This_Rigidbody != null) This_Rigidbody.AngularDrag = float.PositiveInfinity;
        var sphere = GetComponent<SphereCollider>();
        if (sphere != null)
        {
            storedSphereColliderRadius = sphere.Radius;
            var mesh = GetComponent<MeshRenderer>()?.Mesh;
            // The collider takes the visible wheel's size: a mesh 0.6 wide along X gives a radius
            // of 0.3.
            if (mesh != null) sphere.Radius = mesh.Bounds.Extents.X;
        }
        // Left on, the next physics step would replace the infinite drag.
        Enabled = false;
    }

    private void Track_Repaired_Linkage(bool isLeft)
    {
        if (isLeft != Is_Left) return;
        var sphere = GetComponent<SphereCollider>();
        // Relies on the break having stored the radius first.
        if (sphere != null) sphere.Radius = storedSphereColliderRadius;
        Enabled = true;
    }
}
