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
    public float Body_Mass = 2000f;
    public Mesh? Body_Mesh;
    public int Materials_Num = 1;
    public Material[]? Materials;
    public int Colliders_Num = 0;
    public Mesh[]? Colliders_Mesh;
    public Mesh? Collider_Mesh;
    public Mesh? Sub_Collider_Mesh;
    public int SIC = 14;
    public bool Soft_Landing_Flag = false;
    public float Landing_Drag = 20f;
    public float Landing_Time = 1.5f;
    public bool Mass_Center_Zero = false;
    public float AI_Upper_Offset = 1.5f;
    public float AI_Lower_Offset = 0.3f;
    public bool Use_Damage_Control = true;
    public bool Has_Changed = false;
    public bool Visible_Flag = false;

    protected override void Start()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null)
        {
            body.SolverIterations = SIC;
            if (Mass_Center_Zero) body.CenterOfMass = Vector3.Zero;
            if (Soft_Landing_Flag) StartCoroutine("Soft_Landing", body);
        }
        GameObject.Layer = Layer_Settings_CS.Body_Layer;
    }

    private IEnumerator Soft_Landing(Rigidbody body)
    {
        float storedDrag = body.Drag;
        body.Drag = Landing_Drag;
        // Held beside the parking brake's freeze, which comes on in the first step the tank stands still.
        Body_Freezes.Hold(body, this, RigidbodyConstraints.FreezeRotation);
        yield return new WaitForSeconds(Landing_Time);
        body.Drag = storedDrag;
        Body_Freezes.Release(body, this);
    }

    protected override void OnBecameVisible() => Visible_Flag = true;

    protected override void OnBecameInvisible() => Visible_Flag = false;
}
