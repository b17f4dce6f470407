namespace Tankbattle.Platform.Raylib;

/// <summary>Counts of one drawn frame.</summary>
public sealed class RenderStats
{
    /// <summary>Mesh draw calls of the cameras (an instanced group counts once).</summary>
    public int DrawCalls { get; set; }

    /// <summary>Mesh draw calls of the shadow map.</summary>
    public int ShadowDrawCalls { get; set; }

    /// <summary>Batches of particles, sky, lines and interface drawing.</summary>
    public int Batches { get; set; }

    /// <summary>Of the batches, the interface's draw calls (one per run of widgets sharing a texture).</summary>
    public int InterfaceDrawCalls { get; set; }

    public int MeshesDrawn { get; set; }

    public int Total => DrawCalls + ShadowDrawCalls + Batches;
}
