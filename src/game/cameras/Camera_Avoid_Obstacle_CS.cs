using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Pulls the main camera in toward the pivot when something stays between them, and lets it back out
/// when the view clears. The camera is a ball, not a point: it keeps its near plane (and the overhang
/// of a roof that has no collider of its own) out of the obstacles, and a camera that would stand in
/// one comes in front of it at once, without waiting out the lag meant for things passing between.
/// </summary>
public class Camera_Avoid_Obstacle_CS : Component
{
    /// <summary>How far the camera keeps from any obstacle's surface, in metres.</summary>
    internal const float Camera_Radius = 1f;

    [Designer("The camera pulled in front of obstacles; the one on this object when not set.")]
    public Camera? Main_Camera;

    private Transform thisTransform = null!;
    private Transform? parentTransform;
    private Transform? rootTransform;
    private Vector3 currentLocalPos;
    private float currentDistance;
    private float targetDistance;
    private bool isAvoidingObstacle;
    private float hittingTime;
    private float storedDistance;
    private bool enableThisFunction = true;
    private readonly List<RaycastHit> hits = new();
    private readonly List<Collider> touching = new();

    internal float Current_Distance => currentDistance;

    internal bool Is_Avoiding => isAvoidingObstacle;

    protected override void Start()
    {
        Main_Camera ??= GetComponent<Camera>();
        thisTransform = Transform;
        parentTransform = thisTransform.Parent;
        rootTransform = TankRoot.Of(thisTransform) ?? thisTransform.Root;
        currentLocalPos = thisTransform.LocalPosition;
        currentDistance = currentLocalPos.X;
        targetDistance = currentDistance;
    }

    protected override void FixedUpdate()
    {
        if (Main_Camera == null || !Main_Camera.Enabled || !enableThisFunction || parentTransform == null) return;
        Avoid();
    }

    private void Avoid()
    {
        var origin = parentTransform!.Position;
        var direction = Maths.NormalizedOrZero(thisTransform.Position - origin);
        float length = thisTransform.LocalPosition.X + 1f;
        float? obstacle = null;
        if (direction != Vector3.Zero && length > 0f)
        {
            Physics.SphereCastAll(origin, Camera_Radius, direction, hits, length, Layer_Settings_CS.Layer_Mask);
            foreach (var hit in hits)
            {
                if (Is_Own(hit.Collider)) continue;
                obstacle = hit.Distance;
                break;
            }
        }

        float step = Time.FixedDeltaTime;
        if (obstacle is float distance)
        {
            float clamped = Math.Clamp(distance, General_Settings_CS.Camera_Avoid_Min_Dist, General_Settings_CS.Camera_Avoid_Max_Dist);
            if (isAvoidingObstacle)
            {
                if (distance < storedDistance) targetDistance = clamped;
            }
            else
            {
                hittingTime += step;
                if (hittingTime > General_Settings_CS.Camera_Avoid_Lag)
                {
                    isAvoidingObstacle = true;
                    hittingTime = 0f;
                    storedDistance = currentDistance;
                    targetDistance = clamped;
                }
            }
        }
        else if (isAvoidingObstacle)
        {
            isAvoidingObstacle = false;
            targetDistance = storedDistance;
        }

        if (currentDistance != targetDistance)
        {
            currentDistance = Maths.MoveTowards(currentDistance, targetDistance, General_Settings_CS.Camera_Avoid_Move_Speed * step);
            Place(currentDistance);
        }

        if (obstacle is float safe && currentDistance > safe && Stands_In_Obstacle())
        {
            if (!isAvoidingObstacle)
            {
                isAvoidingObstacle = true;
                hittingTime = 0f;
                storedDistance = targetDistance;
            }
            currentDistance = targetDistance = MathF.Max(safe, 0f);
            Place(currentDistance);
        }
    }

    private void Place(float distance)
    {
        currentLocalPos = thisTransform.LocalPosition;
        currentLocalPos.X = distance;
        thisTransform.LocalPosition = currentLocalPos;
    }

    private bool Stands_In_Obstacle()
    {
        Physics.OverlapSphere(thisTransform.Position, Camera_Radius, touching, Layer_Settings_CS.Layer_Mask);
        foreach (var collider in touching)
        {
            if (!Is_Own(collider)) return true;
        }
        return false;
    }

    private bool Is_Own(Collider collider) => rootTransform != null && collider.Transform.IsChildOf(rootTransform);

    /// <summary>
    /// Received from the manager's broadcast on each switch. For types 0 and 2 the manager puts the
    /// camera on the pivot itself, which leaves no distance to shorten.
    /// </summary>
    private void Change_Camera_Settings(CameraPoint point) => enableThisFunction = point.Rotation_Type == 1 && point.Enable_Avoid_Obstacle;

    private void Pause(bool isPaused) => Enabled = !isPaused;
}
