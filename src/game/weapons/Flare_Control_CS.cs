/*
 * Runs an endless cycle of dark spell, particle burst, light swell and fade. Start records the
 * light's set intensity as the peak and turns it down to 0; Update starts the coroutine whenever
 * isPrepared is true, and the coroutine holds that flag down until its cycle ends. Both an emitter
 * and a light are needed, or the component removes itself.
 */
using System.Collections;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>A repeating flare: after a random dark spell its emitter bursts and its light swells, then fades with the particles.</summary>
public class Flare_Control_CS : Component
{
    [Designer("Shortest dark spell, seconds.")]
    public float Min_Interval = 1f;

    [Designer("Longest dark spell, seconds.")]
    public float Max_Interval = 10f;

    private ParticleSystem? thisParticleSystem;
    private float lifeTime;
    private Light? thisLight;
    private float targetIntensity;
    private float currentIntensity;
    private bool isPrepared = true;

    protected override void Start()
    {
        thisParticleSystem = GetComponent<ParticleSystem>();
        thisLight = GetComponent<Light>();
        if (thisParticleSystem == null || thisLight == null)
        {
            Destroy(this);
            return;
        }
        lifeTime = thisParticleSystem.StartLifetime;
        // Must be read before the next line zeroes the light, or the peak would be lost.
        targetIntensity = thisLight.Intensity;
        thisLight.Intensity = 0f;
    }

    protected override void Update()
    {
        if (isPrepared && thisLight != null) StartCoroutine("Light_Control");
    }

    private IEnumerator Light_Control()
    {
        // Cleared before the first wait, so later frames cannot start a second, overlapping cycle.
        isPrepared = false;
        yield return new WaitForSeconds(Random.Range(Min_Interval, Max_Interval));
        thisParticleSystem!.Play();
        currentIntensity = 0f;
        while (currentIntensity < targetIntensity)
        {
            // The step is twice the peak per second, so the swell takes about half a second
            // whatever the peak.
            currentIntensity = Maths.MoveTowards(currentIntensity, targetIntensity, 2f * targetIntensity * Time.DeltaTime);
            thisLight!.Intensity = currentIntensity;
            yield return null;
        }
        // A zero life time would never fade: the light goes out at once.
        float fade = lifeTime > 0f ? targetIntensity / lifeTime : float.PositiveInfinity;
        while (currentIntensity > 0f)
        {
            // With a peak of 4 and a lifetime of 2 s the light loses 2 per second, going dark as
            // particles emitted at the burst expire.
            currentIntensity = Maths.MoveTowards(currentIntensity, 0f, fade * Time.DeltaTime);
            thisLight!.Intensity = currentIntensity;
            yield return null;
        }
        isPrepared = true;
    }

    internal float Current_Intensity => currentIntensity;
}
