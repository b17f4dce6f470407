/*
 * Checks when a dummy object and the audio listener on it are destroyed, by building one small
 * scene per data row on a headless engine and running a single frame. The outcome turns on whether
 * another listener exists and whether the dummy component is enabled to get a frame.
 */
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class DummyAudioListenerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    // A disabled stand-in gets no frame: only its creation can remove it.
    [InlineData(false, false, true, true)]
    [InlineData(true, false, true, true)]
    [InlineData(true, true, true, true)]
    [InlineData(true, true, false, true)]
    [InlineData(true, false, false, false)]
    public void The_stand_in_goes_with_its_listener_at_creation_beside_another_one_or_at_its_first_frame(
        bool withListener, bool withCamera, bool enabled, bool gone)
    {
        host.Engine.BeginBuild();
        var camera = withCamera ? host.Engine.CreateObject("Camera").AddComponent<AudioListener>() : null;
        var go = host.Engine.CreateObject("Dummy");
        var listener = withListener ? go.AddComponent<AudioListener>() : null;
        var dummy = go.AddComponent<Dummy_Audio_Listener_CS>();
        dummy.Enabled = enabled;
        host.Engine.EndBuild();
        host.Step();
        // The variable still holds its reference; the engine's comparison with null reports a
        // destroyed component.
        Assert.Equal(gone, dummy == null);
        if (listener != null) Assert.Equal(gone, listener == null);
        // The camera's listener wins if there is one. Otherwise the dummy's own must be active
        // while it lives, and none after it is gone.
        Assert.Same(camera ?? (gone ? null : listener), host.Engine.Audio.Listener);
    }
}
