/*
 * Holds the scene-wide light, fog, sky and shadow values that RenderWorld.Settings hands out,
 * taken from the first registered instance that is active and enabled, or else from an unattached
 * instance with these initial values.
 */
namespace Tankbattle.Platform;

/// <summary>
/// The scene's light and air: ambient light, distance fog and the sky's colours. One per scene; a
/// scene without one draws with these defaults.
/// </summary>
public sealed class RenderSettings : Component
{
    [Designer("Colour of the light that reaches everything.")]
    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);

    [Designer("Distant things fade into the fog colour.")]
    public bool Fog { get; set; } = true;

    [Designer("Colour of the fog.")]
    public Color FogColor { get; set; } = new(0.7f, 0.76f, 0.84f);

    [Designer("Distance from the camera where fog begins.")]
    public float FogStart { get; set; } = 60f;

    [Designer("Distance where fog hides everything.")]
    public float FogEnd { get; set; } = 400f;

    [Designer("Colour of the sky overhead.")]
    public Color SkyColor { get; set; } = new(0.32f, 0.5f, 0.78f);

    [Designer("Colour of the sky at the horizon.")]
    public Color HorizonColor { get; set; } = new(0.74f, 0.8f, 0.88f);

    [Designer("Strength of the sun's shadow, 0 (none) to 1 (only ambient light in shadow).")]
    public float ShadowStrength { get; set; } = 0.8f;

    [Designer("How far from the main camera shadows are drawn.")]
    public float ShadowDistance { get; set; } = 70f;

    /// <summary>
    /// Registration lasts from waking to destruction; a disabled instance stays listed but is
    /// skipped, so on enabling it again it regains its place ahead of later ones.
    /// </summary>
    protected internal override void Awake() => Engine.Rendering.Add(this);

    /// <summary>
    /// Runs only if Awake was due earlier, after which the next active instance or the defaults
    /// apply.
    /// </summary>
    protected internal override void OnDestroy() => Engine.Rendering.Remove(this);
}
