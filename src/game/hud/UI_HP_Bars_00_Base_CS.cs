using System.Collections;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Four hit-point bars (hull, turret, left and right track) on a canvas; a bar flashes when its value
/// changes. The own tank's bars and the locked target's bars share this.
/// </summary>
public abstract class UI_HP_Bars_00_Base_CS : Component
{
    [Designer("The bars' canvas; the one on this object when unset.")]
    public Canvas? This_Canvas;

    [Designer("The group holding the four bars; required.")]
    public Transform? Bars_Parent_Transform;

    [Designer("Filled images whose fill amount (0 to 1) is the hit-point fraction.")]
    public Image? Body_Bar;
    [Designer("Filled images whose fill amount (0 to 1) is the hit-point fraction.")]
    public Image? Turret_Bar;
    [Designer("Filled images whose fill amount (0 to 1) is the hit-point fraction.")]
    public Image? Left_Track_Bar;
    [Designer("Filled images whose fill amount (0 to 1) is the hit-point fraction.")]
    public Image? Right_Track_Bar;

    [Designer("Length of a bar's flash, seconds.")]
    public float Flash_Time = 1f;

    protected readonly List<Image> bodyBarImages = new();
    protected readonly List<Image> turretBarImages = new();
    protected readonly List<Image> leftTrackBarImages = new();
    protected readonly List<Image> rightTrackBarImages = new();
    protected float previousBodyHP;
    protected float previousTurretHP;
    protected float previousLeftTrackHP;
    protected float previousRightTrackHP;

    // One flash per bar: a newer change restarts the bar's flash instead of fading over the old one.
    private readonly Routine?[] flashes = new Routine?[5];

    protected override void Start() => Initialize();

    protected virtual bool Initialize()
    {
        This_Canvas ??= GetComponent<Canvas>();
        if (Bars_Parent_Transform == null)
        {
            Log.Warning("'Bars_Parent_Transform'' is not assigned in '" + Name + "'.");
            Destroy(this);
            return false;
        }
        Collect(Body_Bar, bodyBarImages);
        Collect(Turret_Bar, turretBarImages);
        Collect(Left_Track_Bar, leftTrackBarImages);
        Collect(Right_Track_Bar, rightTrackBarImages);
        return true;
    }

    private static void Collect(Image? bar, List<Image> images)
    {
        if (bar != null) images.AddRange(bar.GetComponentsInChildren<Image>(includeInactive: true));
    }

    /// <summary>A share of hit points as a bar's fill: 0..1, and 0 for a part that has no hit points to begin with.</summary>
    public static float Fraction(float current, float initial) => initial > 0f && float.IsFinite(current) ? Maths.Clamp01(current / initial) : 0f;

    /// <summary>The first turret's hit points; a tank without a turret entry reads 0.</summary>
    protected static float Turret_HP(Damage_Control_Center_CS damage) => damage.Turret_Props.Count > 0 ? damage.Turret_Props[0].hitPoints : 0f;

    protected void Take_Previous(Damage_Control_Center_CS damage)
    {
        previousBodyHP = damage.MainBody_HP;
        previousTurretHP = Turret_HP(damage);
        previousLeftTrackHP = damage.Left_Track_HP;
        previousRightTrackHP = damage.Right_Track_HP;
    }

    protected void Control_Bars(Damage_Control_Center_CS damage)
    {
        float turret = Turret_HP(damage);
        Control_Bar(Body_Bar, bodyBarImages, damage.MainBody_HP, damage.Initial_Body_HP, previousBodyHP, 1);
        Control_Bar(Turret_Bar, turretBarImages, turret, damage.Initial_Turret_HP, previousTurretHP, 2);
        Control_Bar(Left_Track_Bar, leftTrackBarImages, damage.Left_Track_HP, damage.Initial_Left_Track_HP, previousLeftTrackHP, 3);
        Control_Bar(Right_Track_Bar, rightTrackBarImages, damage.Right_Track_HP, damage.Initial_Right_Track_HP, previousRightTrackHP, 4);
        Take_Previous(damage);
    }

    private void Control_Bar(Image? bar, List<Image> images, float current, float initial, float previous, int id)
    {
        if (bar == null) return;
        float fill = Fraction(current, initial);
        if (bar.FillAmount != fill) bar.FillAmount = fill;
        if (current == previous) return;
        StopCoroutine(flashes[id]);
        flashes[id] = StartCoroutine(Flash(images, id));
    }

    private IEnumerator Flash(List<Image> images, int id)
    {
        float elapsed = 0f;
        while (elapsed < Flash_Time)
        {
            float alpha = Maths.Lerp(1f, Rest_Alpha, elapsed / Flash_Time);
            foreach (var image in images)
            {
                if (image != null) image.Color = Flash_Color(image.Color, alpha);
            }
            elapsed += Time.DeltaTime;
            yield return null;
        }
        flashes[id] = null;
    }

    /// <summary>The alpha a bar rests at between flashes.</summary>
    protected abstract float Rest_Alpha { get; }

    /// <summary>An image's colour during a flash at that alpha.</summary>
    protected abstract Color Flash_Color(Color current, float alpha);

    protected void Show_Canvas(bool on)
    {
        if (This_Canvas != null && This_Canvas.Enabled != on) This_Canvas.Enabled = on;
    }

    protected bool Canvas_Shown => This_Canvas != null && This_Canvas.Enabled;
}
