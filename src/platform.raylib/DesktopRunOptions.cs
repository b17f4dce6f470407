namespace Tankbattle.Platform.Raylib;

/// <summary>How the desktop window runs: its size, fullscreen, and an optional capture of frame N (then exit).</summary>
public sealed record DesktopRunOptions
{
    public int? Frames { get; init; }

    public string? ScreenshotFile { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Start with the physics debug view on (F3 toggles it).</summary>
    public bool ShowPhysics { get; init; }

    /// <summary>Start with the navigation debug view on (F4 toggles it).</summary>
    public bool ShowNavigation { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Draw repeated meshes instanced; TANKBATTLE_INSTANCING=0 turns it off for comparison.</summary>
    public bool Instancing { get; init; } = Environment.GetEnvironmentVariable("TANKBATTLE_INSTANCING") != "0";

    /// <summary>Input to use instead of the window's keyboard, mouse and pads (a script, for captures).</summary>
    public IInputDevice? Input { get; init; }

    /// <summary>Write frame time and draw-call figures to the log when the window closes.</summary>
    public bool ReportFigures { get; init; } = true;
}
