using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Grows a wheel from a reduced size to full size over its first frames, a fixed step a frame, then leaves.</summary>
public class Wheel_Resize_CS : Component
{
    [Designer("Scale the wheel shrinks to when the track breaks.")]
    public float ScaleDown_Size = 0.5f;
    [Designer("Share of the way back to full size the wheel grows each frame after repair.")]
    public float Return_Speed = 0.05f;

    private Transform? thisTransform;
    private float currentScale;

    protected override void Start()
    {
        thisTransform = Transform;
        currentScale = ScaleDown_Size;
        thisTransform.LocalScale = Vector3.One * currentScale;
    }

    protected override void Update()
    {
        currentScale = Maths.MoveTowards(currentScale, 1f, Return_Speed);
        thisTransform!.LocalScale = Vector3.One * currentScale;
        if (currentScale == 1f) Destroy(this);
    }

    private void Pause(bool isPaused) => Enabled = !isPaused;
}
