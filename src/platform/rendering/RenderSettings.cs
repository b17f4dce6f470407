namespace Tankbattle.Platform;

/// <summary>
/// The scene's light and air: ambient light, distance fog and the sky's colours. One per scene; a
/// scene without one draws with these defaults.
/// </summary>
public sealed class RenderSettings : Component
{
    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);

    public bool Fog { get; set; } = true;

    public Color FogColor { get; set; } = new(0.7f, 0.76f, 0.84f);

    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStart { get; set; } = 60f;

    /// <summary>Distance where fog hides everything.</summary>
    public float FogEnd { get; set; } = 400f;

    public Color SkyColor { get; set; } = new(0.32f, 0.5f, 0.78f);

    public Color HorizonColor { get; set; } = new(0.74f, 0.8f, 0.88f);

    /// <summary>Strength of the sun's shadow, 0 (none) to 1 (only ambient light in shadow).</summary>
    public float ShadowStrength { get; set; } = 0.8f;

    /// <summary>How far from the main camera shadows are drawn.</summary>
    public float ShadowDistance { get; set; } = 70f;

    protected internal override void Awake() => Engine.Rendering.Add(this);

    protected internal override void OnDestroy() => Engine.Rendering.Remove(this);
}
