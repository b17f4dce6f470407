using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>
/// A hull with one reference wheel per side (radius 0.25, leaning over on its mount as the
/// generated wheels do) and a static track whose frame turns the hull's up into its X; pieces,
/// undriven wheels and links are added by the tests. The hull counts as seen unless a test says not.
/// </summary>
public sealed class TrackRig : IDisposable
{
    public TrackRig(float length = 0.2f, float radiusOffset = 0.05f, Action<TrackRig>? setUp = null, bool referenceWheels = true)
    {
        var e = Engine;
        Layer_Settings_CS.Layers_Collision_Settings(e.Physics);
        e.BeginBuild();
        Top = e.CreateObject("Tank");
        var hull = e.CreateObject("MainBody", Top.Transform);
        Body = hull.AddComponent<MainBody_Setting_CS>();
        Body.Visible_Flag = true;
        var wheels = e.CreateObject("Wheels", hull.Transform);
        if (referenceWheels)
        {
            Left_Wheel = Wheel(wheels, "Wheel_L", true);
            Right_Wheel = Wheel(wheels, "Wheel_R", false);
        }
        var track = e.CreateObject("Static_Track", hull.Transform);
        track.Transform.LocalRotation = Euler.ToQuaternion(new Vector3(0f, 0f, 90f));
        Track = track.AddComponent<Static_Track_Parent_CS>();
        Track.Reference_Name_L = "Wheel_L";
        Track.Reference_Parent_Name_L = "Wheels";
        Track.Reference_Name_R = "Wheel_R";
        Track.Reference_Parent_Name_R = "Wheels";
        Track.Length = length;
        Track.Radius_Offset = radiusOffset;
        setUp?.Invoke(this);
        e.EndBuild();
        Host.Step();
    }

    public HeadlessHost Host { get; } = new();

    public Engine Engine => Host.Engine;

    public GameObject Top { get; }

    public MainBody_Setting_CS Body { get; }

    public Static_Track_Parent_CS Track { get; }

    public Transform? Left_Wheel { get; }

    public Transform? Right_Wheel { get; }

    /// <summary>Degrees of reference-wheel turn per piece length: 360 / (2π × 0.3 / 0.2) with the defaults.</summary>
    public float AngleRate => 360f / (Track.Reference_Radius_L * 6.2831855f / Track.Length);

    private Transform Wheel(GameObject parent, string name, bool left)
    {
        var w = Engine.CreateObject(name, parent.Transform);
        w.Transform.LocalPosition = new Vector3(left ? -1.2f : 1.2f, 0.1f, 0f);
        w.Transform.LocalRotation = Mount(left);
        w.AddComponent<MeshRenderer>().Mesh = MeshShapes.Cylinder(0.25f, 0.2f, 12);
        return w.Transform;
    }

    private static Quaternion Mount(bool left) => Euler.ToQuaternion(new Vector3(0f, 0f, left ? 90f : -90f));

    /// <summary>
    /// Turns a reference wheel to an angle about the common axle (the hull's left): decreasing is
    /// the way both wheels turn when the tank drives forward.
    /// </summary>
    public void Spin(bool left, float degrees)
    {
        var wheel = left ? Left_Wheel! : Right_Wheel!;
        // The right wheel's own axle points the other way, so its own turn is the opposite one.
        wheel.LocalRotation = Mount(left) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, (left ? degrees : -degrees) * Maths.Deg2Rad);
    }

    /// <summary>
    /// A closed loop of pieces of the given side, laid on a circle in the track's XZ plane, each
    /// piece's rear neighbour the next one, all of type 0 unless <paramref name="configure"/> says otherwise.
    /// </summary>
    public List<Static_Track_Piece_CS> Loop(int count, bool left = true, float radius = 2f, Action<List<Static_Track_Piece_CS>>? configure = null)
    {
        var poses = new List<(Vector3, float)>();
        for (int i = 0; i < count; i++)
        {
            float a = 2f * MathF.PI * i / count;
            // Each piece's +Z points along the loop toward its front neighbour, the one before it.
            poses.Add((new Vector3(radius * MathF.Sin(a), 0f, radius * MathF.Cos(a)), Maths.Repeat(a * Maths.Rad2Deg - 90f, 360f)));
        }
        return Chain(poses, left, closed: true, configure);
    }

    /// <summary>Pieces at the given poses (track frame, yaw in degrees), each one's rear neighbour the next.</summary>
    public List<Static_Track_Piece_CS> Chain(IReadOnlyList<(Vector3 Position, float Yaw)> poses, bool left, bool closed, Action<List<Static_Track_Piece_CS>>? configure = null)
    {
        var pieces = new List<Static_Track_Piece_CS>();
        int count = poses.Count;
        Engine.BeginBuild();
        for (int i = 0; i < count; i++)
        {
            var go = Engine.CreateObject($"Piece_{(left ? "L" : "R")}_{i}", Track.Transform);
            go.Transform.LocalPosition = poses[i].Position + new Vector3(0f, left ? 1.2f : -1.2f, 0f);
            go.Transform.LocalEulerAngles = new Vector3(0f, poses[i].Yaw, 270f);
            go.AddComponent<MeshRenderer>().Mesh = MeshShapes.Box(new Vector3(0.4f, 0.05f, 0.18f));
            go.AddComponent<BoxCollider>().Enabled = false;
            var p = go.AddComponent<Static_Track_Piece_CS>();
            p.Is_Left = left;
            p.Half_Length = 0.1f;
            p.Pieces_Count = count;
            pieces.Add(p);
        }
        for (int i = 0; i < count; i++)
        {
            if (closed || i + 1 < count) pieces[i].Rear_Transform = pieces[(i + 1) % count].Transform;
            if (closed || i > 0) pieces[i].Front_Transform = pieces[(i + count - 1) % count].Transform;
        }
        configure?.Invoke(pieces);
        Engine.EndBuild();
        Host.Step();
        return pieces;
    }

    public void Dispose() => Host.Dispose();
}
