using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// The traverse or elevation motor loop of the player's tank: it fades in and out with the turn
/// rate of the turret or gun on the same node. It keeps playing through a pause.
/// </summary>
[RequiresComponent(typeof(AudioSource))]
public class Sound_Control_Motor_CS : Component
{
    [Designer("Volume at full turn rate.")]
    public float Max_Motor_Volume = 1.0f;

    private Turret_Horizontal_CS? turretScript;
    private Cannon_Vertical_CS? cannonScript;
    private int type;
    private float targetVolume;
    private AudioSource? thisAudioSource;
    private bool isSelected;

    /// <summary>Largest change of volume per frame, per second of the physics step.</summary>
    private const float Fade_Rate = 0.8f;

    internal int Type => type;

    protected override void Start() => Initial_Settings();

    private void Initial_Settings()
    {
        thisAudioSource = GetComponent<AudioSource>();
        if (thisAudioSource == null)
        {
            Log.Warning($"The motor sound on {GameObject.Path} has no audio source; it is removed.");
            Destroy(this);
            return;
        }
        thisAudioSource.PlayOnAwake = false;
        thisAudioSource.Loop = true;
        thisAudioSource.Volume = 0f;
        thisAudioSource.Play();
        turretScript = GetComponent<Turret_Horizontal_CS>();
        if (turretScript != null)
        {
            type = 0;
            return;
        }
        cannonScript = GetComponent<Cannon_Vertical_CS>();
        if (cannonScript != null)
        {
            type = 1;
            return;
        }
        Log.Warning("The reference script for the 'Motor Sound' cannot be found.");
        thisAudioSource.Stop();
        Destroy(this);
    }

    protected override void Update()
    {
        if (isSelected) Set_Volume();
    }

    private void Set_Volume()
    {
        Gun_Laying_CS? followed = type == 0 ? turretScript : cannonScript;
        if (thisAudioSource == null || followed == null) return;
        targetVolume = Max_Motor_Volume * MathF.Min(1f, MathF.Abs(followed.Turn_Rate));
        // The fade is tied to the physics step, not the frame time: a slower frame rate fades more slowly.
        thisAudioSource.Volume = Maths.MoveTowards(thisAudioSource.Volume, targetVolume, Fade_Rate * Time.FixedDeltaTime);
    }

    private void Selected(bool isSelected) => this.isSelected = isSelected;

    private void Turret_Destroyed_Linkage() => Remove();

    private void MainBody_Destroyed_Linkage() => Remove();

    private void Remove()
    {
        thisAudioSource?.Stop();
        Destroy(this);
    }
}
