using System.Collections;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// A one-shot effect (muzzle flash, impact, ricochet, explosion): flashes its light, plays its sound
/// as late as the sound takes to reach the camera, and removes the object once both are over. The
/// emitters of objects below it (smoke, dirt) are part of the effect and are waited for too.
/// </summary>
public class Particle_Control_CS : Component, IPooled
{
    /// <summary>Speed of sound, metres per second.</summary>
    public const float Sound_Speed = 340.29f;

    [Designer("The effect's emitter; its own one when unset.")]
    public ParticleSystem? This_ParticleSystem;

    [Designer("Pitch drawn at random instead of falling with distance.")]
    public bool Use_Random_Pitch;

    [Designer("Lowest random pitch.")]
    public float Random_Pitch_Min = 0.5f;

    [Designer("Highest random pitch.")]
    public float Random_Pitch_Max = 1f;

    private Light? thisLight;
    private AudioSource? audioSource;
    private List<ParticleSystem> emitters = new();
    private WaitForSeconds? flashTime;

    protected override void Awake()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource != null) audioSource.PlayOnAwake = false;
    }

    protected override void Start()
    {
        This_ParticleSystem ??= GetComponent<ParticleSystem>();
        emitters = GetComponentsInChildren<ParticleSystem>();
        thisLight = GetComponent<Light>();
        flashTime = new WaitForSeconds(0.08f);
        Begin();
    }

    /// <summary>A parked effect shown again: its emitters start over, the light flashes, the sound plays.</summary>
    public void On_Reuse()
    {
        foreach (var emitter in emitters)
        {
            emitter.Clear();
            emitter.Play();
        }
        Begin();
    }

    private void Begin()
    {
        if (thisLight != null) StartCoroutine(Flash(thisLight, flashTime!));
        if (audioSource == null) return;
        var camera = Engine.Rendering.MainCamera;
        if (camera == null) return;
        float d = (camera.Transform.Position - Transform.Position).Length();
        // Beyond its audible distance nothing is heard: the effect does not wait seconds for a silent sound.
        if (!(d <= audioSource.MaxDistance)) return;
        audioSource.Pitch = Use_Random_Pitch
            ? Random.Range(Random_Pitch_Min, Random_Pitch_Max)
            : Maths.Lerp(1f, 0.1f, audioSource.MaxDistance > 0f ? d / audioSource.MaxDistance : 1f);
        audioSource.PlayDelayed(Sound_Delay(d, Time.TimeScale));
    }

    /// <summary>
    /// Real seconds until a sound made d metres away is heard. The game clock runs at the time scale,
    /// so in slow motion the sound comes later in real time; with the clock stopped it is not slowed.
    /// </summary>
    public static float Sound_Delay(float distance, float timeScale) =>
        distance / Sound_Speed / (timeScale > 0f ? timeScale : 1f);

    private static IEnumerator Flash(Light light, WaitForSeconds time)
    {
        light.Enabled = true;
        yield return time;
        light.Enabled = false;
    }

    protected override void Update()
    {
        // An effect without an emitter has no particles to wait for.
        foreach (var emitter in emitters)
        {
            if (emitter != null && !emitter.IsStopped) return;
        }
        if (This_ParticleSystem != null && !This_ParticleSystem.IsStopped) return;
        if (audioSource != null && audioSource.IsPlaying) return;
        SpawnPool.Of(Engine).Release(GameObject);
    }
}
