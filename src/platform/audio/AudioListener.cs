namespace Tankbattle.Platform;

/// <summary>
/// The ears of the scene: sources are attenuated and panned against the active listener (the one
/// enabled last). The global volume lives on <see cref="AudioSystem.Volume"/>.
/// </summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => Engine.Audio.Activate(this);

    protected internal override void OnDisable() => Engine.Audio.Deactivate(this);
}
