/*
 * Drives a particle emitter's rate each frame from how fast a rigid body moves. Start settles the
 * emitter, a usable top speed and the reference body, which is either assigned or looked up by
 * name; Update then feeds the squared speed ratio through the curve and writes the scaled result
 * to one of the emitter's two rates. Without an emitter only this component is removed, but
 * without a reference body the whole object goes.
 */
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Scales a dust or exhaust emitter with the speed of a reference body: more particles the faster it goes.</summary>
[RequiresComponent(typeof(ParticleSystem))]
public class Emission_Control_CS : Component
{
    [Designer("The body whose speed drives the emission.")]
    public Rigidbody? Reference_Rigidbody;

    [Designer("Name of the reference body's node, when it is not set directly.")]
    public string Reference_Name = "";

    [Designer("Name of the reference node's parent.")]
    public string Reference_Parent_Name = "";

    [Designer("Speed (m/s) at which the curve is read at 1.")]
    public float Max_Velocity = 10f;

    [Designer("0 particles per second, 1 particles per metre moved.")]
    public int Emission_Type;

    [Designer("Factor 0..1 over the squared speed ratio 0..1.")]
    public Curve Curve = Curve.Linear(0f, 0f, 1f, 1f);

    [Designer("Emission at the curve's factor 1.")]
    public float Max_Rate = 10f;

    [Designer("Fade the particles in dark scenes by the main light's intensity.")]
    public bool Adjsut_Alpha;

    [Designer("Main light intensity at which the particles have their full alpha.")]
    public float Standard_Light_Intensity = 1f;

    private ParticleSystem? thisParticleSystem;
    private float rate;
    /// <summary>
    /// Cached in Start so that Update can divide squared speeds without a square root; a later
    /// change to Max_Velocity has no effect.
    /// </summary>
    private float sqrMaxVelocity;

    internal float Rate => rate;

    protected override void Start()
    {
        thisParticleSystem = GetComponent<ParticleSystem>();
        if (thisParticleSystem == null)
        {
            Log.Warning($"'Emission_Control_CS' on {GameObject.Path} has no particle emitter.");
            Destroy(this);
            return;
        }
        rate = thisParticleSystem.RateOverDistance;
        // The negated comparison also catches NaN, which would pass a plain "<= 0" test.
        if (!(Max_Velocity > 0f) || !float.IsFinite(Max_Velocity))
        {
            Log.Warning($"'Max_Velocity' must be above 0 in 'Emission_Control_CS' on {GameObject.Path}; 1 is used.");
            Max_Velocity = 1f;
        }
        sqrMaxVelocity = Max_Velocity * Max_Velocity;
        // The lookup needs both names and runs only when no body was assigned. It searches by path
        // from the nearest rigid body found upwards, so the names must match the nodes below that
        // body.
        if (Reference_Rigidbody == null && Reference_Name.Length > 0 && Reference_Parent_Name.Length > 0)
        {
            var above = GetComponentInParent<Rigidbody>();
            Reference_Rigidbody = above?.Transform.Find(Reference_Parent_Name + "/" + Reference_Name)?.GameObject.GetComponent<Rigidbody>();
        }
        if (Reference_Rigidbody == null)
        {
            var top = TankRoot.Of(Transform) ?? Transform.Root;
            Log.Warning("'Reference_Rigidbody' is not assigned in " + Name + " in " + top.Name);
            Destroy(GameObject);
            return;
        }
        if (Adjsut_Alpha && Main_Light_Control_CS.Instance?.Main_Light is { } sun) Adjust_Alpha(sun.Intensity);
    }

    private void Adjust_Alpha(float lightIntensity)
    {
        // Only alpha is scaled, once at start: light at half the standard intensity halves it.
        var c = thisParticleSystem!.StartColor;
        // A zero standard intensity would divide by zero: the particles then keep their alpha.
        float share = Standard_Light_Intensity > 0f ? lightIntensity / Standard_Light_Intensity : 1f;
        thisParticleSystem.StartColor = new Color(c.R, c.G, c.B, Maths.Lerp(0f, c.A, share));
    }

    protected override void Update()
    {
        if (Reference_Rigidbody == null || thisParticleSystem == null) return;
        // The ratio is squared, so with a linear curve half the top speed gives a quarter of the
        // emission: 5 m/s against 10 gives 25 / 100 = 0.25, and a Max_Rate of 10 yields 2.5.
        float factor = Curve.Evaluate(Reference_Rigidbody.Velocity.LengthSquared() / sqrMaxVelocity);
        rate = factor * Max_Rate;
        if (Emission_Type == 0) thisParticleSystem.RateOverTime = rate;
        else thisParticleSystem.RateOverDistance = rate;
    }

    /// <summary>
    /// While disabled, Update no longer runs and the emitter keeps the last rate written.
    /// </summary>
    private void Pause(bool isPaused) => Enabled = !isPaused;
}
