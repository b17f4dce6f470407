using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>The gun-sight reticle: shown while the gun sight is on, grown as the sight zooms in so its marks keep their meaning.</summary>
public class Reticle_Control_CS : UI_Widget_Control_00_Base_CS
{
    [Designer("Name of the reticle's image object in the HUD; empty for no reticle.")]
    public string Reticle_Name = "Reticle";

    [Designer("The gun camera whose zoom the reticle follows; the one on this object when unset.")]
    public Gun_Camera_CS? Gun_Camera_Script;

    private Image? reticleImage;

    protected override void Start()
    {
        var go = Find_Widget(Reticle_Name);
        if (go == null) return;
        Gun_Camera_Script ??= GetComponent<Gun_Camera_CS>();
        reticleImage = go.GetComponent<Image>();
        if (Gun_Camera_Script == null || reticleImage == null)
        {
            Log.Warning("'Reticle_Control_CS' on '" + Name + "' needs 'Gun_Camera_CS' and an Image on '" + Reticle_Name + "'.");
            Destroy(this);
        }
    }

    protected override void LateUpdate()
    {
        if (!isSelected || reticleImage == null || Gun_Camera_Script == null || !Gun_Camera_Script.IsAlive) return;
        var camera = Gun_Camera_Script.Gun_Camera;
        bool on = camera != null && camera.IsAlive && camera.Enabled;
        Show(reticleImage, on);
        if (!on) return;
        float scale = Scale_For(Gun_Camera_Script.Maximum_FOV, camera!.FieldOfView);
        var wanted = new Vector3(scale, scale, scale);
        if (reticleImage.Transform.LocalScale != wanted) reticleImage.Transform.LocalScale = wanted;
    }

    /// <summary>1 at the widest view, larger as the view narrows; a field of view of 0 or less keeps scale 1.</summary>
    public static float Scale_For(float maximumFov, float fieldOfView) =>
        fieldOfView > 0f && maximumFov > 0f ? maximumFov / fieldOfView : 1f;

    protected override void Hide_Images() => Show(reticleImage, false);

    private void Turret_Destroyed_Linkage() => Remove();
}
