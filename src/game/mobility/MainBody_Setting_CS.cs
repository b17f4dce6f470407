/*
 * Applies the hull body's settings once in Start and, if asked, runs Soft_Landing, which overrides
 * drag and rotation for a limited time and then gives both back. The layer is set even when no
 * Rigidbody is found. The two renderer callbacks work apart from this and keep Visible_Flag
 * current for outside readers.
 */
using System.Collections;
using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Prepares the hull's rigid body at start (solver iterations, centre of mass, a soft landing, the
/// hull layer) and tracks whether any camera sees the hull.
/// </summary>
public class MainBody_Setting_CS : Component
{
    [Designer("None (setup data).")]
    public float Body_Mass = 2000f;
    [Designer("None (setup data).")]
    public Mesh? Body_Mesh;
    [Designer("None (setup data).")]
    public int Materials_Num = 1;
    [Designer("None (setup data).")]
    public Material[]? Materials;
    [Designer("None (setup data).")]
    public int Colliders_Num = 0;
    [Designer("None (setup data).")]
    public Mesh[]? Colliders_Mesh;
    [Designer("None (setup data).")]
    public Mesh? Collider_Mesh;
    [Designer("None (setup data).")]
    public Mesh? Sub_Collider_Mesh;
    [Designer("Solver iteration count of the hull's rigid body.")]
    public int SIC = 14;
    [Designer("Run the soft landing at start.")]
    public bool Soft_Landing_Flag = false;
    [Designer("Linear drag during the soft landing.")]
    public float Landing_Drag = 20f;
    [Designer("Seconds of the soft landing.")]
    public float Landing_Time = 1.5f;
    [Designer("Put the centre of mass at the hull's origin.")]
    public bool Mass_Center_Zero = false;
    [Designer("None (setup data).")]
    public float AI_Upper_Offset = 1.5f;
    [Designer("None (setup data).")]
    public float AI_Lower_Offset = 0.3f;
    [Designer("Setup data.")]
    public bool Use_Damage_Control = true;
    [Designer("Setup data.")]
    public bool Has_Changed = false;
    [Designer("True while the hull's renderer is seen by some camera; read by the track components.")]
    public bool Visible_Flag = false;

    protected override void Start()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null)
        {
            body.SolverIterations = SIC;
            if (Mass_Center_Zero) body.CenterOfMass = Vector3.Zero;
            // The coroutine is started by its name, so renaming Soft_Landing means changing this
            // string too; the body is handed over as its argument.
            if (Soft_Landing_Flag) StartCoroutine("Soft_Landing", body);
        }
        GameObject.Layer = Layer_Settings_CS.Body_Layer;
    }

    private IEnumerator Soft_Landing(Rigidbody body)
    {
        // Read before the next line overwrites it, since this local is the one record of the drag
        // to return to.
        float storedDrag = body.Drag;
        body.Drag = Landing_Drag;
        // Held beside the parking brake's freeze, which comes on in the first step the tank stands still.
        Body_Freezes.Hold(body, this, RigidbodyConstraints.FreezeRotation);
        yield return new WaitForSeconds(Landing_Time);
        // Puts back the value from before the landing, so a drag set by other code during the wait
        // is lost here.
        body.Drag = storedDrag;
        // Hold and Release are paired by the same body and the same owner, so both arguments must
        // match the earlier call.
        Body_Freezes.Release(body, this);
    }

    protected override void OnBecameVisible() => Visible_Flag = true;

    protected override void OnBecameInvisible() => Visible_Flag = false;
}
