using Tankbattle.Platform;

/// <summary>Turns its scroll bar's value into the gun camera's zoom input: the value times 120, or 1 at 0.</summary>
public class ScrolVal : Component
{
    public static float scrolValue;

    private Scrollbar? scrollbar;

    protected override void Start()
    {
        scrollbar = GetComponent<Scrollbar>();
        if (scrollbar != null) return;
        Log.Warning("'ScrolVal' needs a scroll bar on '" + Name + "'.");
        Destroy(this);
    }

    protected override void Update()
    {
        if (scrollbar == null) return;
        float v = scrollbar.Value;
        scrolValue = v != 0f ? v * 120f : 1f;
    }
}
