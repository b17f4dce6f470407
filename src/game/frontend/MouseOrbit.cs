using System.Numerics;
using Tankbattle.Platform;

/// <summary>
/// Turns its camera around a model while the player drags inside a fixed area of the screen: the
/// right part of the menu, where the turntable stands.
/// </summary>
public class MouseOrbit : Component
{
    [Designer("The object the camera orbits.")]
    public Transform? target;

    [Designer("Degrees of turn about the world's up axis per pixel dragged sideways.")]
    public float xSpeed = 0.3f;

    [Designer("Degrees of turn about the camera's right axis per pixel dragged up or down.")]
    public float ySpeed = 0.3f;

    [Designer("The lowest and highest the camera may look down on the target, in degrees.")]
    public float MinPitch = 2f;

    [Designer("Steepest angle, degrees, the orbit looks up or down.")]
    public float MaxPitch = 75f;

    private float x, y;
    private RectangleF touchOrbits;
    private bool onRect;

    /// <summary>The drag area in pixels from the top-left corner.</summary>
    public RectangleF TouchArea => touchOrbits;

    public bool Dragging => onRect;

    protected override void Start()
    {
        float w = Engine.Application.ScreenWidth, h = Engine.Application.ScreenHeight;
        touchOrbits = new RectangleF(0.55f * w, 0.25f * h, 0.4f * w, 0.4f * h);
        var p = Input.MousePosition;
        x = p.X;
        y = p.Y;
    }

    protected override void Update()
    {
        float h = Engine.Application.ScreenHeight;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            var fromTop = new Vector2(touch.Position.X, h - touch.Position.Y);
            if (!touchOrbits.Contains(fromTop)) onRect = false;
            else if (touch.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary) onRect = true;
            // A lifted finger ends the drag, or a mouse passing over the area afterwards would turn the view.
            else onRect = false;
            // A finger that lands turns from where it lands, not from wherever the pointer was before.
            if (touch.Phase == TouchPhase.Began)
            {
                x = touch.Position.X;
                y = touch.Position.Y;
            }
        }
    }

    protected override void LateUpdate()
    {
        var pointer = Input.MousePosition;
        if (target != null && onRect)
        {
            var centre = target.Position;
            Orbit(centre, Vector3.UnitY, (pointer.X - x) * xSpeed);
            float turn = (y - pointer.Y) * ySpeed;
            // Kept between just above the stand and almost straight down, so the view never rolls over the top.
            float pitch = Pitch(centre);
            turn = Math.Clamp(pitch + turn, MinPitch, MaxPitch) - pitch;
            Orbit(centre, Transform.Right, turn);
        }
        x = pointer.X;
        y = pointer.Y;
    }

    private float Pitch(Vector3 centre)
    {
        var offset = Transform.Position - centre;
        float flat = new Vector2(offset.X, offset.Z).Length();
        return MathF.Atan2(offset.Y, flat) * Maths.Rad2Deg;
    }

    private void Orbit(Vector3 centre, Vector3 axis, float degrees)
    {
        if (degrees == 0f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Maths.Deg2Rad);
        Transform.SetPositionAndRotation(centre + Vector3.Transform(Transform.Position - centre, q), Quaternion.Normalize(q * Transform.Rotation));
    }
}
