/*
 * Places a HUD image on the aiming script's target point, using references that Start looks up
 * once. LateUpdate takes the first case that fits: mode 0 hides the image, reticleAimingFlag pins
 * it to the screen centre, and otherwise the main camera projects the target point. The colour is
 * set before the last two cases, so it holds for both.
 */
using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Marks on screen the point the gun is laid on: white while aiming freely, red on a locked target.</summary>
[RequiresComponent(typeof(Aiming_Control_CS))]
public class UI_Aim_Marker_Control_CS : UI_Widget_Control_00_Base_CS
{
    [Designer("Name of the marker's image object in the HUD; empty for no marker.")]
    public string Aim_Marker_Name = "Aim_Marker";

    private Aiming_Control_CS? aimingScript;
    private Image? markerImage;
    private Transform? markerTransform;

    private static readonly Color Locked_Color = new(1f, 0f, 0f, 1f);

    protected override void Start()
    {
        var go = Find_Widget(Aim_Marker_Name);
        if (go == null) return;
        aimingScript = GetComponent<Aiming_Control_CS>();
        markerImage = go.GetComponent<Image>();
        markerTransform = go.Transform;
        if (aimingScript == null || markerImage == null)
        {
            Log.Warning("'UI_Aim_Marker_Control_CS' on '" + Name + "' needs 'Aiming_Control_CS' on its object and an Image on '" + Aim_Marker_Name + "'.");
            Destroy(this);
        }
    }

    protected override void LateUpdate()
    {
        if (!isSelected || aimingScript == null || !aimingScript.IsAlive || markerImage == null || markerTransform == null) return;
        if (aimingScript.Mode == 0)
        {
            Show(markerImage, false);
            return;
        }
        var colour = aimingScript.Target_Transform != null ? Locked_Color : Color.White;
        if (markerImage.Color != colour) markerImage.Color = colour;
        if (aimingScript.reticleAimingFlag)
        {
            Show(markerImage, true);
            // The centre is recomputed each frame, so it follows a change of screen size; 1920 by
            // 1080 gives (960, 540).
            markerTransform.Position = new Vector3(Engine.Interface.ScreenWidth * 0.5f, Engine.Interface.ScreenHeight * 0.5f, 128f);
            return;
        }
        var camera = Main_Camera;
        // Without a main camera the marker keeps its last place and visibility.
        if (camera == null) return;
        var p = camera.WorldToScreenPoint(aimingScript.Target_Position);
        // A negative Z means the point lies behind the camera, where its X and Y would mark a
        // false place on screen, so the image is hidden.
        Show(markerImage, p.Z >= 0f);
        markerTransform.Position = new Vector3(p.X, p.Y, 128f);
    }

    protected override void Hide_Images() => Show(markerImage, false);

    private void MainBody_Destroyed_Linkage() => Remove();
}
