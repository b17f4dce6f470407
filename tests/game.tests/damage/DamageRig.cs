/*
 * Builds a small physics scene for damage tests and leaves it running after one step. The
 * constructor makes ground, a parent and one or two tanks inside a single BeginBuild/EndBuild
 * pair, and lets the caller alter them before that pair closes. Tests then reach the parts through
 * the properties, which look the components up again on each call. Both tanks share one engine, so
 * they also share the journal that Count reads. Dispose ends the host and everything built in it.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>
/// A tank reduced to what damage needs, on flat ground: top object with identity and multipliers,
/// a hull with its centre, hull receiver, two turrets with receivers, a track collider per side
/// and a road wheel on the left.
/// </summary>
public sealed class DamageRig : IDisposable
{
    /// <summary>
    /// The setUp callback runs while the build is still open and after Parent, Top and Neighbour
    /// are assigned, so it can use all three and change values before the first step.
    /// </summary>
    public DamageRig(Action<DamageRig>? setUp = null, float defence = 1f, bool neighbour = false)
    {
        var e = Host.Engine;
        Layer_Settings_CS.Layers_Collision_Settings(e.Physics);
        e.BeginBuild();
        var ground = e.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The box is 1 high and centred at -0.5, so its upper face lies at y = 0 and a hull 1 high
        // at y = 0.5 rests exactly on it.
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        Parent = e.CreateObject("Platoon");
        Top = Build_Tank("Tank_A", new Vector3(0f, 0.5f, 0f), defence);
        if (neighbour) Neighbour = Build_Tank("Tank_B", new Vector3(12f, 0.5f, 0f), 1f);
        setUp?.Invoke(this);
        e.EndBuild();
        Host.Step();
    }

    private GameObject Build_Tank(string name, Vector3 position, float defence)
    {
        var e = Host.Engine;
        var top = e.CreateObject(name, Parent.Transform);
        top.AddComponent<ID_Settings_CS>().Tank_ID = 0;
        top.AddComponent<Special_Settings_CS>().Defence_Multiplier = defence;
        var hull = e.CreateObject("MainBody", top.Transform);
        // Only the hull is moved; the top object stays where it was created, so read a tank's
        // place from Hull, not from Top.
        hull.Transform.Position = position;
        hull.Layer = Layer_Settings_CS.Body_Layer;
        var body = hull.AddComponent<Rigidbody>();
        body.Mass = 2000f;
        hull.AddComponent<BoxCollider>().Size = new Vector3(3f, 1f, 6f);
        var centre = hull.AddComponent<Damage_Control_Center_CS>();
        hull.AddComponent<Damage_Control_01_MainBody_CS>();
        for (int i = 0; i < 2; i++)
        {
            var turret = e.CreateObject($"Turret_{i}", hull.Transform);
            turret.Transform.LocalPosition = new Vector3(0f, 1f + i, 0f);
            turret.Layer = Layer_Settings_CS.Body_Layer;
            turret.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.8f, 2f);
            turret.AddComponent<Damage_Control_02_Turret_CS>().Turret_Index = i;
            // Entries are added in loop order, so entry i belongs to the receiver whose
            // Turret_Index is i. Only turret 1 is set to blow off, which gives tests one turret of
            // each kind.
            centre.Turret_Props.Add(new TurretDamageControlProp
            {
                turretBaseTransform = turret.Transform,
                hitPoints = 500f,
                damageThreshold = 50f,
                blowOff = i == 1,
                mass = 300f,
            });
        }
        foreach (var side in new[] { 0, 1 })
        {
            var group = e.CreateObject($"Track_Colliders_{side}", hull.Transform);
            var c = e.CreateObject($"Track_Collider_{side}", group.Transform);
            // Side 0 is the left, at negative x like the left wheel below. Each box spans 1.05 to
            // 1.55 from the middle and so sticks out 0.05 beyond the hull's half width of 1.5.
            c.Transform.LocalPosition = new Vector3(side == 0 ? -1.3f : 1.3f, 0f, 0f);
            c.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.8f, 6f);
            c.AddComponent<Damage_Control_04_Track_Collider_CS>().Track_Index = side;
        }
        var wheel = e.CreateObject("Wheel_L", hull.Transform);
        wheel.Transform.LocalPosition = new Vector3(-1.3f, 0f, 0f);
        wheel.AddComponent<SphereCollider>().Radius = 0.4f;
        wheel.AddComponent<MeshRenderer>().Mesh = MeshShapes.Cylinder(0.3f, 0.3f, 8);
        wheel.AddComponent<Drive_Wheel_CS>().Is_Left = true;
        return top;
    }

    public HeadlessHost Host { get; } = new();

    public Engine Engine => Host.Engine;

    public GameObject Parent { get; }

    public GameObject Top { get; }

    public GameObject? Neighbour { get; }

    /// <summary>
    /// Relies on MainBody being the first child created under the top object.
    /// </summary>
    public GameObject Hull => Top.Transform.GetChild(0).GameObject;

    public Damage_Control_Center_CS Centre => Hull.GetComponent<Damage_Control_Center_CS>()!;

    public Rigidbody Body => Hull.GetComponent<Rigidbody>()!;

    /// <summary>
    /// The path starts below Top, as in "MainBody/Turret_0"; a wrong path or missing receiver ends
    /// in a null reference or a null result.
    /// </summary>
    public T Receiver<T>(string path) where T : Damage_Control_00_Base_CS => Top.Transform.Find(path)!.GameObject.GetComponent<T>()!;

    public int Count(JournalKind kind) => GameJournal.Of(Engine).CountOf(kind);

    public void Dispose() => Host.Dispose();
}
