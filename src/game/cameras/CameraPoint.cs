using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>One place the camera rig can follow, with the view settings chosen with it.</summary>
public class CameraPoint
{
    public Transform? Camera_Point;
    public float FOV = 30f;
    public float Clipping_Planes_Near = 0.3f;

    /// <summary>0 fixed, 1 third-person (free orbit), 2 first-person (relative to the point).</summary>
    public int Rotation_Type = 1;

    public bool Enable_Zooming = true;
    public bool Enable_Auto_Look = true;
    public bool Enable_PopUp = true;
    public bool Enable_Avoid_Obstacle = true;
}
