/*
 * Supplies the pieces that the tests build battles from: a component that records messages, an
 * advert provider that counts calls, and builders for a controller object and a tank. A tank
 * carries its ID settings on the top object and the recorder on a child, so a test sees what is
 * passed down to the parts. Controller has to run before the tanks start if they are to find a
 * registry.
 */
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>Records the linkage messages a tank part receives.</summary>
public class LinkageRecorder : Component
{
    public readonly List<string> Received = new();

    /// <summary>
    /// Null until the first Selected message, which tells no message apart from a recorded false.
    /// </summary>
    public bool? LastSelected;

    /// <summary>
    /// Reached by its name through the engine's messages, as Pause is, so renaming it would stop
    /// the recording.
    /// </summary>
    private void Selected(bool isSelected)
    {
        LastSelected = isSelected;
        Received.Add($"Selected({isSelected})");
    }

    private void Pause(bool isPaused)
    {
        Enabled = !isPaused;
        Received.Add($"Pause({isPaused})");
    }
}

/// <summary>Counts the advert operations the game asks for.</summary>
public sealed class CountingAdverts : IAdvertProvider
{
    public int Loads;
    public int Shows;
    public int Initialisations;
    public bool Loaded;

    public bool IsInitialized { get; private set; }

    public event Action? Ready;

    public bool IsLoaded => Loaded;

    public void Initialize()
    {
        Initialisations++;
        IsInitialized = true;
        // Ready is raised inside the call itself, so a listener must be attached beforehand.
        Ready?.Invoke();
    }

    public void Show()
    {
        Shows++;
        // Showing uses up the advert, so a later checkpoint has to load again.
        Loaded = false;
    }

    /// <summary>
    /// Nothing becomes loaded here; a test sets Loaded itself when an advert should be available.
    /// </summary>
    public void Load() => Loads++;
}

/// <summary>Small battle scenes built in code: a controller object and tank top objects.</summary>
public static class Tanks
{
    public static GameObject Controller(Engine engine)
    {
        var go = engine.CreateObject("Game_Controller");
        go.AddComponent<Game_Controller_CS>();
        go.AddComponent<ID_Manager_CS>();
        return go;
    }

    public static ID_Settings_CS Tank(Engine engine, string name, int id, int relationship = 0)
    {
        // The ID and relationship are set before the component starts, so the tank registers with
        // them and not with the defaults.
        engine.BeginBuild();
        var top = engine.CreateObject(name);
        var idSettings = top.AddComponent<ID_Settings_CS>();
        idSettings.Tank_ID = id;
        idSettings.Relationship = relationship;
        var body = engine.CreateObject("MainBody", top.Transform);
        body.AddComponent<LinkageRecorder>();
        engine.EndBuild();
        return idSettings;
    }

    public static LinkageRecorder Recorder(ID_Settings_CS tank) => tank.GetComponentInChildren<LinkageRecorder>()!;
}
