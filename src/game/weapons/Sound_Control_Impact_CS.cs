/*
 * Compares the hull's vertical movement in one physics step with that of the step before and turns
 * a large enough difference into a thud. FixedUpdate measures, and only while the last call of
 * Selected passed true. The coroutine plays the clip and keeps isPrepared false for Interval
 * seconds, so one rough landing does not stack up thuds.
 */
using System.Collections;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Bumps: plays a thud, louder and higher for harder jolts, when the player's hull jolts vertically.</summary>
[RequiresComponent(typeof(AudioSource))]
public class Sound_Control_Impact_CS : Component
{
    private const float Min_Variation = 0.01f;
    private const float Max_Variation = 0.05f;
    private const float Min_Pitch = 0.5f;
    private const float Max_Pitch = 1.0f;
    private const float Min_Volume = 0.5f;
    private const float Max_Volume = 1.0f;
    private const float Interval = 0.1f;

    private float previousVelocity;
    private bool isPrepared = true;
    private Rigidbody? bodyRigidbody;
    private AudioSource? thisAudioSource;
    private bool isSelected;
    private WaitForSeconds? wait;

    internal int Bumps { get; private set; }

    protected override void Start()
    {
        thisAudioSource = GetComponent<AudioSource>();
        if (thisAudioSource != null)
        {
            thisAudioSource.PlayOnAwake = false;
            thisAudioSource.Loop = false;
        }
        bodyRigidbody = GetComponent<Rigidbody>();
        wait = new WaitForSeconds(Interval);
    }

    protected override void FixedUpdate()
    {
        if (!isSelected || bodyRigidbody == null) return;
        // Metres per step, not per second: with a 0.02 s step, a velocity change of 0.5 m/s gives
        // 0.01, the threshold that must be exceeded.
        float v = bodyRigidbody.Velocity.Y * Time.FixedDeltaTime;
        float variation = MathF.Abs(previousVelocity - v);
        if (isPrepared && variation > Min_Variation) StartCoroutine(Produce_Impact_Sound(variation / Max_Variation));
        // Stored even while a thud blocks the next one, so the difference does not build up over
        // the wait.
        previousVelocity = v;
    }

    private IEnumerator Produce_Impact_Sound(float rate)
    {
        isPrepared = false;
        Bumps++;
        if (thisAudioSource != null)
        {
            // A variation of 0.03 arrives as rate 0.6, which gives pitch 0.8 and volume 0.8.
            thisAudioSource.Pitch = Maths.Lerp(Min_Pitch, Max_Pitch, rate);
            thisAudioSource.Volume = Maths.Lerp(Min_Volume, Max_Volume, rate);
            thisAudioSource.PlayOneShot(thisAudioSource.Clip);
        }
        yield return wait;
        isPrepared = true;
    }

    private void Selected(bool isSelected) => this.isSelected = isSelected;

    private void MainBody_Destroyed_Linkage()
    {
        thisAudioSource?.Stop();
        Destroy(this);
    }
}
