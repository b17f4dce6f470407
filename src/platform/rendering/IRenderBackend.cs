namespace Tankbattle.Platform;

/// <summary>
/// Draws a frame: <see cref="Render"/> after the late-frame calls (the 3D world, then the canvases),
/// then the engine runs the immediate-mode pass through <see cref="Painter"/>, then <see cref="Present"/>.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Makes what drawing the world needs (GPU copies of its meshes and textures) ahead of the first frame that draws it; part of a scene load.</summary>
    void Prepare(Engine engine)
    {
    }

    /// <summary>Makes those copies for <paramref name="count"/> of the world's renderers from <paramref name="first"/>, so a load can spread them over frames.</summary>
    void Prepare(Engine engine, int first, int count)
    {
        if (first == 0) Prepare(engine);
    }

    /// <summary>Draws the world and the canvases of this frame.</summary>
    void Render(Engine engine);

    /// <summary>Where the immediate-mode pass draws (pixels from the top-left); null when nothing is drawn.</summary>
    IUiPainter? Painter { get; }

    /// <summary>Ends the frame and shows it.</summary>
    void Present(Engine engine);
}
