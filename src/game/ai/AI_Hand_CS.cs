using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// The hand sensor: a trigger volume in front of the tank that stretches forward with speed. While a
/// live rigid body of another tank or object touches it the brain stops advancing; when the contact
/// lasts longer than the brain's Stuck_Count the brain tries to escape. The tank's own bodies (hull,
/// wheels, sprockets, idlers) never count.
/// </summary>
public class AI_Hand_CS : Component
{
    [Designer("Forward length of the sensor at full speed, metres.")]
    public float Max_Scale = 10f;

    /// <summary>The sensor currently blocks the tank's advance; read by the brain.</summary>
    [RuntimeState]
    public bool Is_Working;

    [RuntimeState]
    public bool isTouching;
    [RuntimeState]
    public float touchCount;
    [RuntimeState]
    public Collider? touchCollider;

    private AI_CS? aiScript;
    private Drive_Control_CS? driveControlScript;
    private Transform? thisTransform;
    private Transform? ownRoot;
    private Vector3 currentPos;
    private Vector3 currentScale;
    private float initialPosZ;

    protected override void Start()
    {
        Is_Working = false;
        aiScript = GetComponentInParent<AI_CS>();
        thisTransform = Transform;
        ownRoot = TankRoot.Of(Transform) ?? Transform.Root;
        GameObject.Layer = 2;
        if (GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = false;
        if (GetComponent<Collider>() is { } collider) collider.IsTrigger = true;
        driveControlScript = GetComponentInParent<Drive_Control_CS>();
        currentPos = thisTransform.LocalPosition;
        initialPosZ = currentPos.Z;
        currentScale = thisTransform.LocalScale;
    }

    protected override void Update()
    {
        Stretch();
        if (Is_Working) Auto_Brake();
    }

    private void Stretch()
    {
        if (driveControlScript == null || !driveControlScript.IsAlive || thisTransform == null) return;
        float r = AI_Steering.Speed_Share(driveControlScript.Current_Velocity, driveControlScript.Max_Speed);
        currentScale.Z = Maths.Lerp(0f, Max_Scale, r);
        currentPos.Z = Maths.Lerp(initialPosZ, initialPosZ + Max_Scale * 0.5f, r);
        thisTransform.LocalScale = currentScale;
        thisTransform.LocalPosition = currentPos;
    }

    private void Auto_Brake()
    {
        float dt = Time.DeltaTime;
        if (isTouching)
        {
            if (touchCollider == null || !touchCollider.IsAlive)
            {
                isTouching = false;
                return;
            }
            touchCount += dt;
            if (touchCount > (aiScript?.Stuck_Count ?? float.PositiveInfinity))
            {
                touchCount = 0f;
                aiScript?.Escape_From_Stuck();
            }
            return;
        }
        touchCount -= dt;
        if (touchCount < 0f)
        {
            touchCount = 0f;
            Is_Working = false;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (isTouching || !Enabled) return;
        if (other.AttachedRigidbody == null) return;
        var root = TankRoot.Of(other.Transform);
        if (root != null && (root == ownRoot || root.GameObject.CompareTag("Finish"))) return;
        if (root == null && other.Transform.IsChildOf(ownRoot!)) return;
        touchCollider = other;
        isTouching = true;
        Is_Working = true;
    }

    protected override void OnTriggerExit(Collider other) => isTouching = false;

    private void Pause(bool isPaused) => Enabled = !isPaused;
}
