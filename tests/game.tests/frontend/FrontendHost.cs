using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Frontend;

/// <summary>
/// A headless engine that can load the shipped front-end scenes (the game's components and the tank
/// generator registered), and that leaves no option manager or input type behind for the next test.
/// </summary>
public sealed class FrontendHost : IDisposable
{
    public FrontendHost()
    {
        Option_Manager_CS.Instance = null;
        Tankbattle.Authoring.GameContent.Configure(Host.Engine.Content);
    }

    public HeadlessHost Host { get; } = new();

    public Engine Engine => Host.Engine;

    public Preferences Prefs => Engine.Preferences;

    /// <summary>The store as the next start of the game reads it from disk.</summary>
    public Preferences Reread() => new(Prefs.File, new Log());

    /// <summary>Loads a scene of the scene list, runs its first frame and returns its component of a type.</summary>
    public T Open<T>(string scene) where T : Component
    {
        Engine.Scenes.LoadScene(scene);
        Engine.Scenes.FinishPendingLoads();
        Host.Step();
        return Engine.FindObjectOfType<T>()!;
    }

    public void Dispose()
    {
        Option_Manager_CS.Instance = null;
        General_Settings_CS.Input_Type = 4;
        General_Settings_CS.Camera_Horizontal_Speed = 2f;
        General_Settings_CS.Camera_Vertical_Speed = 1f;
        General_Settings_CS.Camera_Invert_Flag = false;
        Host.Dispose();
    }
}
