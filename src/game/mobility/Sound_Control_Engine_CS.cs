/*
 * Start resolves the audio source, the two reference wheels and the drive; if one is missing or
 * the top speed is unusable, the component logs it and removes itself, otherwise the loop starts.
 * From then on Update turns the mean wheel speed into a rate, moves currentRate towards it and
 * maps that onto pitch and volume. Pause switches Update and the loop together, and Remove is the
 * shared way out for a failed setup and for MainBody_Destroyed_Linkage.
 */
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// The engine loop of a tank: its pitch and volume rise with the speed of two reference wheels
/// against the drive's top speed, rising faster than they fall. A pause silences it.
/// </summary>
[RequiresComponent(typeof(AudioSource))]
[RequiresComponent(typeof(Drive_Control_CS), OnOrAbove = true)]
public class Sound_Control_Engine_CS : Component
{
    [Designer("Pitch at standstill.")]
    public float Min_Engine_Pitch = 1.0f;

    [Designer("Pitch at top speed and above.")]
    public float Max_Engine_Pitch = 2.0f;

    [Designer("Volume at standstill.")]
    public float Min_Engine_Volume = 0.5f;

    [Designer("Volume at top speed and above.")]
    public float Max_Engine_Volume = 1.0f;

    [Designer("A left wheel whose speed is measured.")]
    public Rigidbody? Left_Reference_Rigidbody;

    [Designer("A right wheel whose speed is measured.")]
    public Rigidbody? Right_Reference_Rigidbody;

    [Designer("Node name of the left reference wheel, used when its body is not assigned.")]
    public string Reference_Name_L = "";

    [Designer("Node name of the right reference wheel, used when its body is not assigned.")]
    public string Reference_Name_R = "";

    [Designer("Name of the node that holds the left reference wheel, below this object's parent.")]
    public string Reference_Parent_Name_L = "";

    [Designer("Name of the node that holds the right reference wheel, below this object's parent.")]
    public string Reference_Parent_Name_R = "";

    [Designer("This frame's speed of the left reference wheel, m/s.")]
    public float Left_Velocity;

    [Designer("This frame's speed of the right reference wheel, m/s.")]
    public float Right_Velocity;

    [Designer("Setup data; not used at run time.")]
    public bool Has_Changed;

    private AudioSource? thisAudioSource;
    /// <summary>
    /// Smoothed rate, where 1 is top speed. It is kept between frames and through a pause, so the
    /// sound resumes from where it was.
    /// </summary>
    private float currentRate;
    private float targetRate;
    /// <summary>
    /// Rate units per second: at 8 the rate climbs from 0 to 1 in 0.125 s, at the 4 below it falls
    /// back in 0.25 s.
    /// </summary>
    private float accelerationRate = 8.0f;
    private float decelerationRate = 4.0f;
    private Drive_Control_CS? driveScript;

    /// <summary>
    /// Not clamped, so a reader may see values above 1.
    /// </summary>
    internal float Current_Rate => currentRate;

    protected override void Start() => Initial_Settings();

    private void Initial_Settings()
    {
        thisAudioSource = GetComponent<AudioSource>();
        if (thisAudioSource == null)
        {
            Log.Warning($"The engine sound on {GameObject.Path} has no audio source; it is removed.");
            Remove();
            return;
        }
        thisAudioSource.PlayOnAwake = false;
        thisAudioSource.Loop = true;
        // Silent until the first Engine_Sound sets the volume, so Play below does not burst in at
        // whatever level the source was set to.
        thisAudioSource.Volume = 0f;
        // A body assigned in the designer wins; the search by names runs just for a side left
        // empty.
        Left_Reference_Rigidbody ??= Find_Reference(Reference_Parent_Name_L, Reference_Name_L);
        Right_Reference_Rigidbody ??= Find_Reference(Reference_Parent_Name_R, Reference_Name_R);
        if (Left_Reference_Rigidbody == null || Right_Reference_Rigidbody == null)
        {
            Log.Warning("'Reference Rigidbody' for the engine sound cannot be found.");
            Remove();
            // Remove does not end this method, so each failed check has to return, or the code
            // would go on to Play.
            return;
        }
        driveScript = GetComponentInParent<Drive_Control_CS>();
        // The speed is measured against the top speed: without a drive, or with a top speed of 0, the rate has no meaning.
        if (driveScript == null)
        {
            Log.Error($"The engine sound on {GameObject.Path} finds no 'Drive_Control_CS' on its object or above; it is removed.");
            Remove();
            return;
        }
        // Written as a negated comparison so that NaN fails too; infinity passes it and is caught
        // by IsFinite.
        if (!(driveScript.Max_Speed > 0f) || !float.IsFinite(driveScript.Max_Speed))
        {
            Log.Error($"The engine sound on {GameObject.Path} needs a 'Max_Speed' above 0 in its drive, not {driveScript.Max_Speed}; it is removed.");
            Remove();
            return;
        }
        thisAudioSource.Play();
    }

    private Rigidbody? Find_Reference(string parentName, string name)
    {
        // An empty name counts as not found, which makes Initial_Settings give up unless that
        // side's body was assigned.
        if (parentName.Length == 0 || name.Length == 0) return null;
        // The search starts at the parent because the wheels hang in a branch beside this object,
        // not below it.
        return Transform.Parent?.Find(parentName + "/" + name)?.GameObject.GetComponent<Rigidbody>();
    }

    protected override void Update() => Engine_Sound();

    private void Engine_Sound()
    {
        if (thisAudioSource == null || driveScript == null || Left_Reference_Rigidbody == null || Right_Reference_Rigidbody == null) return;
        // A top speed changed to 0 while running would make the rate infinite: the loop keeps its last sound.
        if (!(driveScript.Max_Speed > 0f)) return;
        // The length drops the direction, so reversing sounds like driving forward, and vertical
        // speed counts as well.
        Left_Velocity = Left_Reference_Rigidbody.Velocity.Length();
        Right_Velocity = Right_Reference_Rigidbody.Velocity.Length();
        // Not clamped: above top speed (falling, sliding) the rate passes 1.
        targetRate = (Left_Velocity + Right_Velocity) * 0.5f / driveScript.Max_Speed;
        // Example: wheels at 6 and 10 m/s with a top speed of 16 give a target of 0.5, reached
        // from 0 in about 0.06 s; with the default ranges that is pitch 1.5 and volume 0.75.
        float stepRate = targetRate > currentRate ? accelerationRate : decelerationRate;
        currentRate = Maths.MoveTowards(currentRate, targetRate, stepRate * Time.DeltaTime);
        // Only the sound is clamped, not currentRate: after a rate of 1.5 the fall to 1 takes
        // 0.125 s before the pitch starts to drop.
        float t = Maths.Clamp01(currentRate);
        thisAudioSource.Pitch = Min_Engine_Pitch + (Max_Engine_Pitch - Min_Engine_Pitch) * t;
        thisAudioSource.Volume = Min_Engine_Volume + (Max_Engine_Volume - Min_Engine_Volume) * t;
    }

    private void Pause(bool isPaused)
    {
        Enabled = !isPaused;
        if (thisAudioSource == null) return;
        if (isPaused) thisAudioSource.Stop();
        else thisAudioSource.Play();
    }

    private void MainBody_Destroyed_Linkage() => Remove();

    private void Remove()
    {
        // Destroy takes away this component but not the AudioSource, so the endless loop must be
        // stopped first or it would play on.
        thisAudioSource?.Stop();
        Destroy(this);
    }
}
