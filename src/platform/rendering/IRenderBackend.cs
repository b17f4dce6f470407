namespace Tankbattle.Platform;

/// <summary>Draws the world once per frame, after the late-frame calls.</summary>
public interface IRenderBackend
{
    void Render(Engine engine);
}
