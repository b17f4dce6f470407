using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>Flat ground with a navigation surface for tanks, computer-driven tanks on it, and what they meet.</summary>
public sealed class AiWorld : IDisposable
{
    public AiWorld()
    {
        World.FlatGround();
        var nav = Engine.CreateObject("Navigation").AddComponent<NavigationSurface>();
        nav.CellSize = 0.5f;
        nav.AgentRadius = 2f;
        Engine.Log.AddSink(Log);
    }

    public DriveWorld World { get; } = new(inputType: 0);

    public Engine Engine => World.Engine;

    public CaptureLogSink Log { get; } = new();

    /// <summary>A computer tank; its settings can be changed until the first frame runs.</summary>
    public (Tank Tank, AI_CS Brain, AI_Settings_CS Settings) Computer(Vector3 position, float heading = 0f, int id = 1, int relationship = 0, string recipe = "medium")
    {
        var tank = World.Tank(recipe, position, heading, id, ai: true);
        tank.Top.GetComponent<ID_Settings_CS>()!.Relationship = relationship;
        return (tank, tank.Top.GetComponentInChildren<AI_CS>()!, tank.Top.GetComponent<AI_Settings_CS>()!);
    }

    /// <summary>A tank nobody drives, with its headquarters helper.</summary>
    public Tank Standing(Vector3 position, int id, int relationship, float heading = 0f)
    {
        var tank = World.Tank("medium", position, heading, id);
        tank.Top.GetComponent<ID_Settings_CS>()!.Relationship = relationship;
        return tank;
    }

    public GameObject Route(params Vector3[] points)
    {
        var pack = Engine.CreateObject("Route");
        for (int i = 0; i < points.Length; i++) Engine.CreateObject($"WayPoint_{i}", pack.Transform).Transform.Position = points[i];
        return pack;
    }

    /// <summary>A static wall (no rigid body) standing on the ground.</summary>
    public GameObject Wall(Vector3 centre, Vector3 size)
    {
        var wall = Engine.CreateObject("Wall");
        wall.Transform.Position = centre;
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }

    public void Run(float seconds, Action? probe = null) => World.Run(seconds, probe);

    public void Dispose() => World.Dispose();
}
