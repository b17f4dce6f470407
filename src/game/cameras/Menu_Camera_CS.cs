using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// A free overview camera for a menu scene, orthographic: the right mouse button held turns it
/// (and lets the wheel zoom), a middle click on the ground moves it there.
/// </summary>
public class Menu_Camera_CS : Component
{
    public const float Min_Size = 10f;
    public const float Max_Size = 1280f;

    private Camera? thisCamera;
    private Transform? thisTransform;
    private float currentOrthographicSize;
    private float targetOrthographicSize;
    private Vector3 currentPos;
    private Vector3 targetPos;

    /// <summary>Where the camera is heading, and the size it is zooming to.</summary>
    public (Vector3 Position, float Size) Target => (targetPos, targetOrthographicSize);

    protected override void Start()
    {
        thisCamera = GetComponent<Camera>();
        thisTransform = Transform;
        currentOrthographicSize = targetOrthographicSize = thisCamera?.OrthographicSize ?? Min_Size;
        currentPos = targetPos = Transform.Position;
    }

    protected override void Update()
    {
        if (thisCamera == null || thisTransform == null) return;
        bool turning = Input.GetMouseButton(1);
        if (turning)
        {
            var e = thisTransform.EulerAngles;
            thisTransform.EulerAngles = new Vector3(Math.Clamp(e.X - 4f * Input.GetAxis("Mouse Y"), 1f, 90f), e.Y + 4f * Input.GetAxis("Mouse X"), e.Z);
            targetOrthographicSize = Math.Clamp(targetOrthographicSize * (1f - 2f * Input.GetAxis("Mouse ScrollWheel")), Min_Size, Max_Size);
        }
        currentOrthographicSize = Maths.MoveTowards(currentOrthographicSize, targetOrthographicSize, 640f * Time.DeltaTime);
        thisCamera.OrthographicSize = currentOrthographicSize;

        if (Input.GetMouseButtonDown(2) && !Input.IsPointerOverInterface())
        {
            var ray = thisCamera.ScreenPointToRay(Input.MousePosition);
            if (Physics.Raycast(ray, out var hit, float.PositiveInfinity, Layer_Settings_CS.Layer_Mask)) targetPos = hit.Point;
        }
        currentPos = Maths.MoveTowards(currentPos, targetPos, thisCamera.OrthographicSize * 5f * Time.DeltaTime);
        thisTransform.Position = currentPos;

        if (General_Settings_CS.Allow_Instant_Quit && Input.GetKeyDown(General_Settings_CS.Quit_Key)) Engine.Application.Quit();
    }
}
