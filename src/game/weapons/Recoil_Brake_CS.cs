/*
 * Start records the barrel's rest position, Fire_Linkage decides whether a shot counts, and the
 * Recoil_Brake coroutine then moves the barrel frame by frame along the curve. The isReady flag
 * ties them together: it is false while the coroutine runs, and a shot arriving then starts no new
 * movement. Positions are computed from the recorded rest position, so errors do not add up from
 * shot to shot.
 */
using System.Collections;
using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Slides a barrel back along its local z axis on a shot and lets it run out again.</summary>
public class Recoil_Brake_CS : Component
{
    [Designer("Seconds from the shot until the barrel is home again.")]
    public float Total_Time = 1f;

    [Designer("How far the barrel slides back, metres.")]
    public float Recoil_Length = 0.4f;

    [Designer("Recoil fraction (0..1) over the normalised time 0..1.")]
    public Curve Motion_Curve = new();

    [Designer("0 moves on every shot; 1 or 2 only on shots of that barrel.")]
    public int Barrel_Type;

    private bool isReady = true;
    private Transform thisTransform = null!;
    private Vector3 initialLocalPosition;

    /// <summary>The snap back within the first fifth of the time, then the slow run-out.</summary>
    public static Curve Default_Curve() =>
        new(new Keyframe(0f, 0f, 11f, 11f), new Keyframe(0.2f, 1f, 0.0189537f, 0.0189537f), new Keyframe(1f, 0f, -0.02f, -0.02f));

    internal bool Is_Ready => isReady;

    protected override void Start()
    {
        thisTransform = Transform;
        initialLocalPosition = thisTransform.LocalPosition;
        if (Recoil_Length != 0f && Motion_Curve.Length < 3)
        {
            Log.Warning("'Motion Curve' is not set correctly in 'Recoil_Brake_CS'.");
            Motion_Curve = Default_Curve();
        }
    }

    /// <summary>The gun fired the given barrel.</summary>
    public void Fire_Linkage(int direction)
    {
        // The string has to match the coroutine's name, so rename both together.
        if (isReady && (Barrel_Type == 0 || Barrel_Type == direction)) StartCoroutine("Recoil_Brake");
    }

    private IEnumerator Recoil_Brake()
    {
        isReady = false;
        float count = 0f;
        var p = initialLocalPosition;
        while (count < Total_Time)
        {
            // With the default curve, a length of 0.4 and a time of 1 s, the barrel is 0.4 behind
            // home at 0.2 s.
            p.Z = initialLocalPosition.Z - Motion_Curve.Evaluate(count / Total_Time) * Recoil_Length;
            thisTransform.LocalPosition = p;
            count += Time.DeltaTime;
            yield return null;
        }
        // The last pass of the loop runs with count still below Total_Time, so the exact home
        // position is set here.
        thisTransform.LocalPosition = initialLocalPosition;
        isReady = true;
    }

    private void Turret_Destroyed_Linkage() => Destroy(this);
}
