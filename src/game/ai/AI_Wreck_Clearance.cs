using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Keeps a computer tank that turns where it stands from shoving a wreck. Turning on the spot, or
/// round its braked inner track, swings the hull's corners round, and the hand sensor lets wrecks
/// be: with a wreck within reach of the corners, a tank that turns on the spot first drives straight
/// clear of it, and one that turns round its inner track turns the way that takes it away.
/// </summary>
internal sealed class AI_Wreck_Clearance
{
    /// <summary>How far beyond the reach of the hull's corners a wreck counts as in the way of a turn, metres.</summary>
    public const float Margin = 1f;

    /// <summary>The speed order that moves the tank away from a wreck.</summary>
    public const float Away_Rate = 0.6f;

    /// <summary>How near the hull's front or back may come to a wreck as it drives clear, metres.</summary>
    public const float Stand_Off = 0.5f;

    private readonly List<Collider> near = new();
    private Transform? hull;
    private float reach, front, back, side;
    private int heading;

    /// <summary>
    /// The orders of a tank ordered to turn where it stands (a speed order of 0, or of ±1 round its
    /// inner track): with wrecks within reach of its corners, back or ahead, away from the nearest of
    /// them where there is room; else as they were.
    /// </summary>
    public (float Speed, float Turn) Turning_Orders(Drive_Control_CS drive, Transform ownRoot, float speedOrder, float turnOrder)
    {
        var body = drive.Transform;
        if (hull != body) Measure(body);
        if (!(reach > 0f)) return (speedOrder, turnOrder);
        var centre = body.Position;
        // A wreck within reach of the corners starts the drive clear; it goes on until the wreck is well out of reach.
        float keep = heading == 0 ? reach + Margin : reach + 2f * Margin;
        drive.Physics.OverlapSphere(centre, keep, near, 1 << Layer_Settings_CS.Body_Layer);
        // The gap from the hull to the nearest wreck, and the room left to drive straight ahead and back.
        float nearest = float.PositiveInfinity, roomAhead = float.PositiveInfinity, roomBehind = float.PositiveInfinity;
        bool nearestAhead = false;
        foreach (var c in near)
        {
            var root = TankRoot.Of(c.Transform);
            if (root == null || root == ownRoot || !root.GameObject.CompareTag("Finish")) continue;
            var local = body.InverseTransformPoint(ColliderGeometry.ClosestPoint(c, centre));
            float along = local.Z > 0f ? local.Z - front : -local.Z - back;
            float gap = new Vector2(MathF.Max(0f, MathF.Abs(local.X) - side), MathF.Max(0f, along)).Length();
            if (gap < nearest) (nearest, nearestAhead) = (gap, local.Z > 0f);
            if (MathF.Abs(local.X) > side + Stand_Off) continue;
            if (local.Z > 0f) roomAhead = MathF.Min(roomAhead, along);
            else roomBehind = MathF.Min(roomBehind, along);
        }
        near.Clear();
        if (float.IsPositiveInfinity(nearest))
        {
            heading = 0;
            return (speedOrder, turnOrder);
        }
        bool canBack = roomBehind > Stand_Off, canGo = roomAhead > Stand_Off;
        // Once on its way clear it keeps going that way while there is room, or a wreck beside it would have it rock to and fro.
        if (!(heading < 0 && canBack) && !(heading > 0 && canGo)) heading = canBack && (nearestAhead || !canGo) ? -1 : canGo ? 1 : 0;
        // Hemmed in at both ends: nothing better than the turn it wanted.
        if (heading == 0) return (speedOrder, turnOrder);
        // A tank that turns round its inner track goes on turning, the way there is room; one that
        // turns on the spot drives straight clear first.
        return speedOrder != 0f ? (heading * MathF.Abs(speedOrder), turnOrder) : (heading * Away_Rate, 0f);
    }

    /// <summary>How far the hull's sides, front, back and corners lie from its centre, seen from above.</summary>
    private void Measure(Transform body)
    {
        hull = body;
        if (!HullBounds.Of(body, body.GameObject.GetComponent<Rigidbody>(), out var min, out var max))
        {
            reach = 0f;
            return;
        }
        side = MathF.Max(-min.X, max.X);
        front = max.Z;
        back = -min.Z;
        reach = new Vector2(side, MathF.Max(back, front)).Length();
    }
}
