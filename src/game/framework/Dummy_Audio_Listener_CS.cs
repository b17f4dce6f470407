using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// A stand-in audio listener for the moment before the scene's cameras take over: it goes away with
/// its listener at the scene's first frame, or at once when another listener is already there.
/// </summary>
public class Dummy_Audio_Listener_CS : Component
{
    private AudioListener? thisAudioListener;

    protected override void Awake()
    {
        thisAudioListener = GetComponent<AudioListener>();
        if (thisAudioListener == null)
        {
            Destroy(this);
            return;
        }
        if (Engine.FindObjectsOfType<AudioListener>().Count >= 2)
        {
            Destroy(thisAudioListener);
            Destroy(this);
        }
    }

    protected override void Update()
    {
        Destroy(thisAudioListener);
        Destroy(this);
    }
}
