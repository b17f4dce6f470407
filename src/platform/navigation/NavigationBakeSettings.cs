namespace Tankbattle.Platform;

/// <summary>What a walkability bake is made for: the agent's size and climbing, and the grid's fineness.</summary>
public readonly record struct NavigationBakeSettings(float CellSize, float AgentRadius, float AgentHeight, float MaxSlope, float StepHeight)
{
    /// <summary>The values checked and brought into range (a cell of at least 5 cm, no negative size).</summary>
    public NavigationBakeSettings Sanitised() => new(
        float.IsFinite(CellSize) ? Math.Clamp(CellSize, 0.05f, 20f) : 0.5f,
        float.IsFinite(AgentRadius) ? Math.Clamp(AgentRadius, 0f, 50f) : 0f,
        float.IsFinite(AgentHeight) ? Math.Clamp(AgentHeight, 0.01f, 100f) : 2f,
        float.IsFinite(MaxSlope) ? Math.Clamp(MaxSlope, 0f, 89f) : 30f,
        float.IsFinite(StepHeight) ? Math.Clamp(StepHeight, 0f, 10f) : 0.5f);
}
