using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tankbattle.Platform.Raylib;

/// <summary>
/// The sound card, fed from the engine's mixer through one stereo stream. Without a device the
/// game runs on silently: that is said once in the log and nothing else changes.
/// </summary>
public sealed unsafe class DesktopAudioOutput : IDisposable
{
    /// <summary>The one line said when there is no sound device.</summary>
    public const string SilentMessage = "No sound device could be opened; the game runs silently.";

    private const int Rate = 44100;
    private const int Frames = 2048;
    private readonly AudioSystem audio;
    private readonly float[] buffer = new float[Frames * 2];
    private AudioStream stream;
    private bool open;

    public DesktopAudioOutput(Engine engine)
    {
        audio = engine.Audio;
        NativeErrorOutput.Muted(InitAudioDevice);
        if (!IsAudioDeviceReady())
        {
            engine.Log.Warning(SilentMessage);
            return;
        }
        SetAudioStreamBufferSizeDefault(Frames);
        stream = LoadAudioStream(Rate, 32, 2);
        PlayAudioStream(stream);
        open = true;
        audio.DeviceActive = true;
    }

    /// <summary>Tops up the stream with freshly mixed sound; called once a frame.</summary>
    public void Pump()
    {
        if (!open) return;
        // Bounded, so a long stall cannot spin here.
        for (int i = 0; i < 4 && IsAudioStreamProcessed(stream); i++)
        {
            audio.Mixer.Mix(buffer, Rate);
            fixed (float* p = buffer) UpdateAudioStream(stream, p, Frames);
        }
    }

    public void Dispose()
    {
        audio.DeviceActive = false;
        if (open)
        {
            UnloadAudioStream(stream);
            open = false;
        }
        if (IsAudioDeviceReady()) NativeErrorOutput.Muted(CloseAudioDevice);
    }
}
