using System.Numerics;
using Tankbattle.Platform;

/// <summary>
/// A camera that follows its target smoothly: each frame it moves the fraction <see cref="smoothSpeed"/>
/// of the way to the target plus its offset, then looks at the target.
/// </summary>
public class CameraFollow : Component
{
    [Designer("The object the camera follows.")]
    public Transform? target;

    [Designer("When set, offset is kept as given instead of taken from where the camera starts.")]
    public bool isCustomOffset;

    [Designer("Position of the camera relative to the target.")]
    public Vector3 offset;
    [Designer("Share of the way to its goal the camera moves each frame (0 to 1).")]
    public float smoothSpeed = 0.1f;

    protected override void Start()
    {
        if (target == null)
        {
            Log.Error($"CameraFollow: '{GameObject.Name}' has no target to follow; it is switched off.");
            Enabled = false;
            return;
        }
        if (!isCustomOffset) offset = Transform.Position - target.Position;
    }

    protected override void LateUpdate()
    {
        // A target destroyed since leaves the camera where it is.
        if (target == null) return;
        Transform.Position = Vector3.Lerp(Transform.Position, target.Position + offset, Math.Clamp(smoothSpeed, 0f, 1f));
        Transform.LookAt(target.Position, Vector3.UnitY);
    }
}
