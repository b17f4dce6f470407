/*
 * While isSelected holds, LateUpdate polls the gun on the same object: an unloaded gun turns the
 * circle's images on and drives the fill, a loaded one turns them off. Start must first find both
 * the gun and the circle's image, and it destroys the component when either is missing. Switching
 * goes through Set_Images, which keeps imagesEnabled in step with the last state requested.
 */
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>The reload circle: appears when the gun fires and fills until it is loaded again.</summary>
[RequiresComponent(typeof(Cannon_Fire_CS))]
public class UI_Reloading_Circle_CS : UI_Widget_Control_00_Base_CS
{
    [Designer("Name of the circle's image object in the HUD; empty for no circle.")]
    public string Reloading_Circle_Name = "Relocad_Circle";

    private Cannon_Fire_CS? cannonFireScript;
    private Image? reloadingCircle;
    private readonly List<Image> reloadingCircleImages = new();
    /// <summary>
    /// Starts true so that the first pass with a loaded gun takes the hiding branch, even if the
    /// scene left the images on.
    /// </summary>
    private bool imagesEnabled = true;

    protected override void Start()
    {
        if (string.IsNullOrEmpty(Reloading_Circle_Name))
        {
            Destroy(this);
            return;
        }
        cannonFireScript = GetComponent<Cannon_Fire_CS>();
        if (cannonFireScript == null)
        {
            Log.Warning("'Cannon_Fire_CS' script cannot be found.");
            Destroy(this);
            return;
        }
        var go = Engine.Find(Reloading_Circle_Name);
        if (go == null)
        {
            Log.Warning("'" + Reloading_Circle_Name + "' is not found in the scene.");
            Destroy(this);
            return;
        }
        reloadingCircle = go.GetComponent<Image>();
        if (reloadingCircle == null)
        {
            Log.Warning("'" + Reloading_Circle_Name + "' does not have an Image in it.");
            Destroy(this);
            return;
        }
        // Inactive children are listed too, so their images get the same switching as the active
        // ones.
        reloadingCircleImages.AddRange(go.GetComponentsInChildren<Image>(includeInactive: true));
    }

    protected override void LateUpdate()
    {
        if (!isSelected || reloadingCircle == null || cannonFireScript == null || !cannonFireScript.IsAlive) return;
        if (!cannonFireScript.Is_Loaded)
        {
            if (!imagesEnabled) Set_Images(true);
            // Recomputed on each pass while unloaded: a count of 1.5 against a reload time of 6
            // fills 0.25 of the circle.
            reloadingCircle.FillAmount = Fill(cannonFireScript.Loading_Count, cannonFireScript.Reload_Time);
        }
        else if (imagesEnabled)
        {
            Set_Images(false);
        }
    }

    /// <summary>The loaded fraction; a gun that needs no time to reload reads as full.</summary>
    public static float Fill(float loadingCount, float reloadTime) =>
        reloadTime > 0f ? Maths.Clamp01(loadingCount / reloadTime) : 1f;

    private void Set_Images(bool on)
    {
        // Remembering the state lets LateUpdate walk the list only when the loaded state changes.
        imagesEnabled = on;
        foreach (var image in reloadingCircleImages) Show(image, on);
    }

    protected override void Hide_Images() => Set_Images(false);

    private void Turret_Destroyed_Linkage() => Remove();
}
