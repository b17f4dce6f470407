namespace Tankbattle.Platform;

/// <summary>
/// The interface layer of an engine: canvases and widgets, pointer routing, and drawing through a
/// backend's painter.
/// </summary>
public sealed class InterfaceSystem
{
    private readonly Engine engine;

    internal InterfaceSystem(Engine engine) => this.engine = engine;

    /// <summary>The painter of the immediate-mode pass of this frame; null when nothing is drawn (headless).</summary>
    public IUiPainter? Painter => engine.Renderer?.Painter;

    /// <summary>Routes this frame's pointer input to widgets; runs right after the devices are polled.</summary>
    internal void ProcessInput()
    {
    }

    /// <summary>Draws every enabled canvas; the desktop backend calls it after the 3D world.</summary>
    public void Draw(IUiPainter painter)
    {
    }
}
