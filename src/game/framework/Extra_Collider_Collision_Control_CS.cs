using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// A trigger around the tank that shoves the bodies it overlaps away from the main body, harder the
/// faster the tank drives: a standing tank pushes nothing, one at full speed the whole force.
/// </summary>
public class Extra_Collider_Collision_Control_CS : Component
{
    [RuntimeState]
    public float Collision_Impact_Force;

    private Drive_Control_CS? driveScript;
    private Transform? mainBodyTransform;

    protected override void Start()
    {
        var collider = GetComponent<Collider>();
        if (collider != null) collider.IsTrigger = true;
        driveScript = GetComponentInParent<Drive_Control_CS>();
        mainBodyTransform = driveScript?.Transform;
    }

    protected override void OnTriggerStay(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body == null || driveScript == null || mainBodyTransform == null || driveScript.Max_Speed == 0f) return;
        var direction = Maths.NormalizedOrZero(body.Position - mainBodyTransform.Position);
        body.AddForce(direction * Collision_Impact_Force * (driveScript.Current_Velocity / driveScript.Max_Speed), ForceMode.Impulse);
    }

    private void MainBody_Destroyed_Linkage() => Destroy(GameObject);
}
