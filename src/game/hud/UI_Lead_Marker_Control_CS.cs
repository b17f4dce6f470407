using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Predicts where a shell fired now would land on the locked target, by stepping its ballistic path in
/// the target's frame of motion, and shows the lead marker there: the right sprite when the shell
/// would strike a live body, the wrong one when it would hit the ground, a wreck or nothing.
/// </summary>
[RequiresComponent(typeof(Aiming_Control_CS))]
public class UI_Lead_Marker_Control_CS : UI_Widget_Control_00_Base_CS
{
    [Designer("Name of the marker's image object in the HUD; empty for no lead marker on this tank.")]
    public string Lead_Marker_Name = "Lead_Marker";

    [Designer("Shown when the predicted path strikes a live body.")]
    public Sprite? Right_Sprite;

    [Designer("Shown when it strikes the ground, a wreck or nothing within the target's range.")]
    public Sprite? Wrong_Sprite;

    [Designer("Seconds of flight simulated.")]
    public float Calculation_Time = 2f;

    [Designer("The gun's shell generator; the first one below this object when unset.")]
    public Bullet_Generator_CS? Bullet_Generator_Script;

    private Aiming_Control_CS? aimingScript;
    private Image? markerImage;
    private Transform? markerTransform;
    private Transform? bulletGeneratorTransform;

    /// <summary>Every layer but the ignored one and the tank layers that shells pass through.</summary>
    private const int Lead_Layer_Mask = -22021;

    protected override void Start()
    {
        var go = Find_Widget(Lead_Marker_Name);
        if (go == null) return;
        markerImage = go.GetComponent<Image>();
        markerTransform = go.Transform;
        if (markerImage == null)
        {
            Log.Warning(Lead_Marker_Name + " has no image.");
            Destroy(this);
            return;
        }
        aimingScript = GetComponent<Aiming_Control_CS>();
        if (aimingScript == null)
        {
            Log.Warning("'Aiming_Control_CS' cannot be found in the MainBody.");
            Destroy(this);
            return;
        }
        Bullet_Generator_Script ??= GetComponentInChildren<Bullet_Generator_CS>();
        if (Bullet_Generator_Script == null)
        {
            Log.Warning("'Bullet_Generator_CS' cannot be found. The cannon cannot get the bullet velocity.");
            Destroy(this);
            return;
        }
        bulletGeneratorTransform = Bullet_Generator_Script.Transform;
    }

    protected override void LateUpdate()
    {
        if (!isSelected || markerImage == null || markerTransform == null || aimingScript == null || bulletGeneratorTransform == null) return;
        if (aimingScript.Mode == 0 || aimingScript.Target_Transform == null || Bullet_Generator_Script == null)
        {
            Show(markerImage, false);
            return;
        }
        var camera = Main_Camera;
        if (camera == null) return;
        bool right = Predict(out var point);
        var p = camera.WorldToScreenPoint(point);
        if (p.Z < 0f)
        {
            Show(markerImage, false);
            return;
        }
        var sprite = right ? Right_Sprite : Wrong_Sprite;
        if (markerImage.Sprite != sprite) markerImage.Sprite = sprite;
        Show(markerImage, true);
        markerTransform.Position = new Vector3(p.X, p.Y, 128f);
    }

    /// <summary>Steps the shell's path from the muzzle; true when it strikes a live body, with the marker point either way.</summary>
    private bool Predict(out Vector3 point)
    {
        var s = bulletGeneratorTransform!.Position;
        var target = aimingScript!.Target_Position;
        float range = new Vector2(target.X - s.X, target.Z - s.Z).Length();
        var v = bulletGeneratorTransform.Forward * Bullet_Generator_Script!.Current_Bullet_Velocity;
        // In the target's frame the shell drifts against the target's motion: that drift is the lead.
        var body = aimingScript.Target_Rigidbody;
        if (body != null) v -= body.Velocity;
        float gravity = Physics.Gravity.Y;
        float step = Time.FixedDeltaTime;
        point = s;
        var previous = s;
        for (float t = 0f; Calculation_Time > 0f;)
        {
            point = s + v * t + new Vector3(0f, 0.5f * gravity * t * t, 0f);
            if (Physics.Linecast(previous, point, out var hit, Lead_Layer_Mask))
            {
                point = hit.Point;
                return hit.Rigidbody != null && !TankRoot.Is_Wreck(hit.Transform);
            }
            if (new Vector2(v.X * t, v.Z * t).Length() > range) return false;
            t += step;
            if (t >= Calculation_Time) return false;
            previous = point;
        }
        return false;
    }

    protected override void Hide_Images() => Show(markerImage, false);

    private void MainBody_Destroyed_Linkage() => Remove();
}
