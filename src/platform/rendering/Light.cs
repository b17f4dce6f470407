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
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Distance at which a point light's contribution reaches zero.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Whether a directional light casts shadows.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>The light's colour scaled by its intensity.</summary>
    public Color Radiance => new(Color.R * Intensity, Color.G * Intensity, Color.B * Intensity, 1f);

    protected internal override void Awake() => Engine.Rendering.Add(this);

    protected internal override void OnDestroy() => Engine.Rendering.Remove(this);
}
