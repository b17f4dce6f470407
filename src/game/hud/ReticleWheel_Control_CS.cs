/*
 * Turns a HUD image about its Z axis to show the range from this object to the aiming script's
 * target point. Start looks up the widget, camera and aiming script once, and LateUpdate returns
 * early while any of them is missing. Each frame LateUpdate shows the image only while the gun
 * camera is enabled, then passes the scaled distance through Step and turns the result into an
 * angle. The eased value carries over between frames in currentDistance.
 */
using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>The range wheel of the gun sight: turns with the distance to the aim point, easing in as it gets close.</summary>
public class ReticleWheel_Control_CS : UI_Widget_Control_00_Base_CS
{
    [Designer("Name of the wheel's image object in the HUD; empty for no wheel.")]
    public string ReticleWheel_Name = "Reticle_Wheel";

    [Designer("The gun-sight camera; the camera on this object when unset.")]
    public Camera? Gun_Camera;

    [Designer("How fast the shown distance catches up, in distance units per second.")]
    public float Speed = 1000f;

    [Designer("The shown distance at which the wheel has turned half round.")]
    public float Max_Distance = 4000f;

    [Designer("Shown distance per metre to the aim point.")]
    public float Multiplier = 2f;

    /// <summary>Closer than this the wheel slows down in proportion.</summary>
    private const float Slow_Range = 500f;

    private Image? reticleWheelImage;
    private Transform? reticleWheelTransform;
    private Aiming_Control_CS? aimingScript;
    private float currentDistance;
    private Transform thisTransform = null!;

    internal float Current_Distance => currentDistance;

    protected override void Start()
    {
        thisTransform = Transform;
        var go = Find_Widget(ReticleWheel_Name);
        // With no widget the fields stay null, so LateUpdate does nothing and no warning is
        // logged.
        if (go == null) return;
        Gun_Camera ??= GetComponent<Camera>();
        aimingScript = GetComponentInParent<Aiming_Control_CS>();
        reticleWheelImage = go.GetComponent<Image>();
        reticleWheelTransform = go.Transform;
        if (Gun_Camera == null || aimingScript == null || reticleWheelImage == null)
        {
            Log.Warning("'ReticleWheel_Control_CS' on '" + Name + "' needs a camera, 'Aiming_Control_CS' in a parent and an Image on '" + ReticleWheel_Name + "'.");
            Destroy(this);
        }
    }

    protected override void LateUpdate()
    {
        if (!isSelected || reticleWheelImage == null || reticleWheelTransform == null || Gun_Camera == null || aimingScript == null) return;
        bool on = Gun_Camera.IsAlive && Gun_Camera.Enabled;
        Show(reticleWheelImage, on);
        // While the sight is off currentDistance keeps its last value, and easing resumes from
        // there.
        if (!on || !aimingScript.IsAlive) return;
        float target = Vector3.Distance(thisTransform.Position, aimingScript.Target_Position) * Multiplier;
        currentDistance = Step(currentDistance, target, Speed, Time.DeltaTime);
        var angles = reticleWheelTransform.LocalEulerAngles;
        // The angle is not capped: 2000 of 4000 gives 90 degrees, 6000 gives 270. A Max_Distance
        // of zero or less gives 0 instead of dividing by it.
        float z = Max_Distance > 0f ? currentDistance / Max_Distance * 180f : 0f;
        if (angles.Z != z) reticleWheelTransform.LocalEulerAngles = new Vector3(angles.X, angles.Y, z);
    }

    /// <summary>The shown distance after one frame: full speed from 500 away, slower in proportion when closer.</summary>
    public static float Step(float current, float target, float speed, float deltaTime)
    {
        // With 250 left the rate is 0.5, so a speed of 1000 moves 500 per second; MoveTowards
        // stops at the target rather than overshooting.
        float rate = Maths.Clamp01(MathF.Abs(target - current) / Slow_Range);
        return Maths.MoveTowards(current, target, speed * rate * deltaTime);
    }

    protected override void Hide_Images() => Show(reticleWheelImage, false);

    private void Turret_Destroyed_Linkage() => Remove();
}
