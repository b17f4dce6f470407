namespace Tankbattle.Platform;

public enum LightType
{
    Directional,
    Point,
}

/// <summary>
/// A light: the directional sun (shining along its object's forward axis, with shadows) or a point
/// light with a range, for flashes and explosions.
/// </summary>
public sealed class Light : Component
{
    [Designer("Directional (the sun), or a point light for flashes.")]
    public LightType Type { get; set; } = LightType.Directional;

    [Designer("Colour of the light.")]
    public Color Color { get; set; } = Color.White;

    [Designer("Brightness factor of the light.")]
    public float Intensity { get; set; } = 1f;

    [Designer("Distance at which a point light's contribution reaches zero.")]
    public float Range { get; set; } = 10f;

    [Designer("Whether a directional light casts shadows.")]
    public bool Shadows { get; set; } = true;

    /// <summary>The light's colour scaled by its intensity.</summary>
    public Color Radiance => new(Color.R * Intensity, Color.G * Intensity, Color.B * Intensity, 1f);

    protected internal override void Awake() => Engine.Rendering.Add(this);

    protected internal override void OnDestroy() => Engine.Rendering.Remove(this);
}
