using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

/// <summary>
/// The menu's turning stand. The tanks standing on it are show models: their bodies are made
/// kinematic so they ride the stand instead of driving or falling, their HUD widgets are taken off,
/// and the stand turns about the world's up axis.
/// </summary>
public class Turntable : Component
{
    [Designer("Turning speed in degrees per second; negative turns the other way.")]
    public float Speed = 12f;

    protected override void Awake()
    {
        foreach (var body in GetComponentsInChildren<Rigidbody>(includeInactive: true)) body.IsKinematic = true;
        // Tanks on show fight no battle: their HUD widgets would look for a battle canvas that is not here.
        foreach (var widget in GetComponentsInChildren<UI_Widget_Control_00_Base_CS>(includeInactive: true)) DestroyImmediate(widget);
    }

    protected override void Update()
    {
        if (Speed == 0f) return;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * Time.DeltaTime * Maths.Deg2Rad) * Transform.Rotation;
    }
}
