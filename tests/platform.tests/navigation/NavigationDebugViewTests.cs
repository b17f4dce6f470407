/*
 * Captures the debug view's lines around one point of a small scene and checks them by colour and
 * position against the boxes, the obstacle and the agent's path.
 */
using System.Numerics;

namespace Tankbattle.Platform.Tests;

public class NavigationDebugViewTests
{
    [Fact]
    public void The_view_hatches_walkable_ground_near_a_point_outlines_edges_and_cuts_and_draws_each_agents_path()
    {
        using var s = new NavigationScene();
        s.Terrain(size: 200f);
        s.Box(0f, 0f, 4f, 4f);
        // Stands far outside the 30 m captured around the origin, so its edges must not appear
        // among the lines.
        s.Box(80f, 80f, 4f, 4f);
        s.Surface(radius: 1f);
        s.Obstacle(new Vector3(-10f, 1f, 0f), new Vector3(3f, 2f, 3f));
        var agent = s.Agent(new Vector3(-10f, 0f, -10f));
        s.Host.Step();
        agent.SetDestination(new Vector3(-10f, 0f, 10f));
        s.Host.Step();

        var view = new NavigationDebugView();
        view.Capture(s.Engine.Navigation, Vector3.Zero, 30f);
        Assert.Contains(view.Lines, l => l.Color == NavigationDebugView.WalkableColor);
        // The box's eroded edge lies a radius out from its sides.
        Assert.Contains(view.Lines, l => l.Color == NavigationDebugView.EdgeColor && MathF.Abs(l.Start.X - 3f) < 0.6f && MathF.Abs(l.Start.Z) < 2f);
        Assert.Contains(view.Lines, l => l.Color == NavigationDebugView.CarvedColor && MathF.Abs(l.Start.X + 10f) < 2f);
        // Path and destination lines are left out of this bound, which covers ground, edges and
        // cuts; 40 leaves 10 m of slack over the capture radius.
        Assert.DoesNotContain(view.Lines, l => l.Color != NavigationDebugView.PathColor && l.Color != NavigationDebugView.DestinationColor && (l.Start.X > 40f || l.Start.Z > 40f));
        var path = view.Lines.Where(l => l.Color == NavigationDebugView.PathColor).ToList();
        // One line joins each pair of neighbouring corners, so three corners would give two lines.
        Assert.Equal(agent.Corners.Length - 1, path.Count);
        Assert.Equal(agent.NextPosition.X, path[0].Start.X);
        Assert.Equal(2, view.Lines.Count(l => l.Color == NavigationDebugView.DestinationColor));
    }
}
