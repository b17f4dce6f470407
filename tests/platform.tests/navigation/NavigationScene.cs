using System.Numerics;

namespace Tankbattle.Platform.Tests;

/// <summary>Small navigation scenes in code: a terrain centred on the origin, boxes on it, a surface, agents.</summary>
public sealed class NavigationScene : IDisposable
{
    public HeadlessHost Host { get; } = new();

    public Engine Engine => Host.Engine;

    /// <summary>A square terrain of this size (metres), centred on the origin, heights from a function of world (x, z).</summary>
    public TerrainCollider Terrain(float size = 40f, Func<float, float, float>? height = null, float cell = 1f)
    {
        int samples = (int)MathF.Round(size / cell) + 1;
        var heights = new float[samples * samples];
        for (int z = 0; z < samples; z++)
        {
            for (int x = 0; x < samples; x++) heights[z * samples + x] = height?.Invoke(x * cell - size / 2f, z * cell - size / 2f) ?? 0f;
        }
        var go = Engine.CreateObject("Terrain");
        go.Transform.Position = new Vector3(-size / 2f, 0f, -size / 2f);
        var terrain = go.AddComponent<TerrainCollider>();
        terrain.Heights = new HeightField(samples, samples, new Vector2(cell, cell), heights);
        return terrain;
    }

    /// <summary>A static box standing on height 0: its bottom at bottom, its top at top.</summary>
    public BoxCollider Box(float x, float z, float width, float depth, float bottom = 0f, float top = 3f, float heading = 0f)
    {
        var go = Engine.CreateObject("Box");
        go.Transform.Position = new Vector3(x, (bottom + top) / 2f, z);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, top - bottom, depth);
        return box;
    }

    public NavigationSurface Surface(float radius = 0.5f, float cell = 0.5f, float maxSlope = 30f, float step = 0.4f, float height = 2f)
    {
        var surface = Engine.CreateObject("Navigation").AddComponent<NavigationSurface>();
        (surface.AgentRadius, surface.CellSize, surface.MaxSlope, surface.StepHeight, surface.AgentHeight) = (radius, cell, maxSlope, step, height);
        return surface;
    }

    /// <summary>A baked grid of a new surface over what stands now.</summary>
    public NavigationGrid Bake(float radius = 0.5f, float cell = 0.5f, float maxSlope = 30f, float step = 0.4f, float height = 2f)
    {
        var surface = Surface(radius, cell, maxSlope, step, height);
        Engine.Navigation.Update();
        return surface.Grid!;
    }

    public NavigationAgent Agent(Vector3 position, float speed = 4f, float acceleration = 8f)
    {
        var go = Engine.CreateObject("Agent");
        go.Transform.Position = position;
        var agent = go.AddComponent<NavigationAgent>();
        (agent.Speed, agent.Acceleration) = (speed, acceleration);
        return agent;
    }

    public NavigationObstacle Obstacle(Vector3 position, Vector3 size)
    {
        var go = Engine.CreateObject("Obstacle");
        go.Transform.Position = position;
        var obstacle = go.AddComponent<NavigationObstacle>();
        obstacle.Size = size;
        return obstacle;
    }

    /// <summary>Every walkable cell, as a set of indices, to compare two states of a grid.</summary>
    public static HashSet<int> WalkableSet(NavigationGrid grid)
    {
        var set = new HashSet<int>();
        for (int i = 0; i < grid.Width * grid.Depth; i++)
        {
            if (grid.IsWalkable(i)) set.Add(i);
        }
        return set;
    }

    /// <summary>True when every leg of a path is a straight line an agent can drive.</summary>
    public static bool Drivable(NavigationGrid grid, ReadOnlySpan<Vector3> corners)
    {
        for (int i = 1; i < corners.Length; i++)
        {
            if (!grid.IsClearLine(corners[i - 1], corners[i])) return false;
        }
        return corners.Length >= 2;
    }

    /// <summary>An error line in the log is a fault of the code under test.</summary>
    public void Dispose()
    {
        var errors = Host.Errors.ToList();
        Host.Dispose();
        Assert.Empty(errors);
    }
}
