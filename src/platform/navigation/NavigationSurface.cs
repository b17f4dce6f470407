using System.Diagnostics;
using System.Globalization;

namespace Tankbattle.Platform;

/// <summary>
/// Asks for the scene's walkable ground to be baked for one size of agent: from every terrain and
/// static collider of the scene, when the scene has loaded (or, added later, before the next
/// navigation query). Put one in a scene per agent size; agents use the one that fits them.
/// </summary>
public sealed class NavigationSurface : Component
{
    private float cellSize = 0.5f;
    private float agentRadius = 0.5f;
    private float agentHeight = 2f;
    private float maxSlope = 45f;
    private float stepHeight = 0.4f;

    [DesignerRange(0.05, 20)]
    [Designer("Side of a grid cell, metres: finer follows edges closer, coarser bakes and searches faster.")]
    public float CellSize
    {
        get => cellSize;
        set => Set(ref cellSize, value);
    }

    [DesignerRange(0, 50)]
    [Designer("How far the agent's centre keeps from walls and edges, metres.")]
    public float AgentRadius
    {
        get => agentRadius;
        set => Set(ref agentRadius, value);
    }

    [DesignerRange(0.01, 100)]
    [Designer("Free height the agent needs above the ground, metres.")]
    public float AgentHeight
    {
        get => agentHeight;
        set => Set(ref agentHeight, value);
    }

    [DesignerRange(0, 89)]
    [Designer("Steepest ground the agent can drive on, degrees.")]
    public float MaxSlope
    {
        get => maxSlope;
        set => Set(ref maxSlope, value);
    }

    [DesignerRange(0, 10)]
    [Designer("Highest ledge the agent steps up or down without a ramp, metres.")]
    public float StepHeight
    {
        get => stepHeight;
        set => Set(ref stepHeight, value);
    }

    /// <summary>The baked grid, or null before the bake.</summary>
    public NavigationGrid? Grid { get; private set; }

    /// <summary>How long the last bake took, milliseconds.</summary>
    public double BakeMilliseconds { get; private set; }

    public NavigationBakeSettings Settings => new(cellSize, agentRadius, agentHeight, maxSlope, stepHeight);

    private void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        if (Grid != null) Engine.Navigation.Rebake(this);
    }

    protected internal override void Awake() => Engine.Navigation.Add(this);

    protected internal override void OnDestroy() => Engine.Navigation.Remove(this);

    /// <summary>Bakes again now from the scene as it stands (after the static world changed).</summary>
    public void Bake()
    {
        Engine.Navigation.Rebake(this);
        Engine.Navigation.BakeWaiting();
    }

    internal void BakeFrom(NavigationGeometry geometry)
    {
        var wanted = Settings;
        var used = wanted.Sanitised();
        if (used != wanted) Log.Warning($"{this}: navigation settings out of range ({wanted}); baked with {used}.");
        if (geometry.Bounds == null) Log.Warning($"{this}: the scene has no terrain or static collider to bake; nothing is walkable.");
        var clock = Stopwatch.StartNew();
        try
        {
            Grid = NavigationGrid.Bake(geometry, used);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"{this}: {e.Message}");
            Grid = null;
            return;
        }
        BakeMilliseconds = clock.Elapsed.TotalMilliseconds;
        if (Grid.CellSize != used.CellSize)
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"{this}: cells of {used.CellSize} m would make more than {NavigationGrid.MaximumCells} cells here; baked with cells of {Grid.CellSize:0.###} m."));
        Log.Information(string.Create(CultureInfo.InvariantCulture,
            $"{this}: baked {Grid.Width} × {Grid.Depth} cells of {used.CellSize} m, {Grid.WalkableCells} walkable in {Grid.RegionCount} regions, in {BakeMilliseconds:F0} ms."));
    }
}
