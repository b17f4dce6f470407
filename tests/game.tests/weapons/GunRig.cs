using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>
/// A range in code: flat ground whose top is y = 0, and a gun on a floating hull (no gravity on the
/// hull) with its turret, elevation node, barrel and muzzle. Tests pull the trigger themselves
/// unless they give the gun an input type.
/// </summary>
public sealed class GunRig : IDisposable
{
    // Input type 99 adds no input component.
    public const int NoInput = 99;

    private readonly int storedInputType = General_Settings_CS.Input_Type;

    public GunRig(int inputType = NoInput, float hullMass = 20000f, Vector3? hullPosition = null, float elevation = 0f, float yaw = 0f,
        Action<GunRig>? setUp = null, bool withHull = true)
    {
        General_Settings_CS.Input_Type = inputType;
        Clear_Touch_Presses();
        var e = Host.Engine;
        e.Content.Types.Register(typeof(Bullet_Control_CS).Assembly);
        Layer_Settings_CS.Layers_Collision_Settings(e.Physics);
        e.BeginBuild();
        Ground = e.CreateObject("Ground");
        Ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        Ground.AddComponent<BoxCollider>().Size = new Vector3(6000f, 1f, 6000f);
        Top = e.CreateObject("Gun_Tank");
        Top.AddComponent<ID_Settings_CS>().Tank_ID = 7;
        Hull = e.CreateObject("MainBody", Top.Transform);
        Hull.Transform.Position = hullPosition ?? new Vector3(0f, 1.5f, 0f);
        if (withHull)
        {
            Body = Hull.AddComponent<Rigidbody>();
            Body.UseGravity = false;
            Body.Mass = hullMass;
            Body.AngularDrag = 0f;
            // The hull's box lies well below the gun, out of the shells' way.
            var box = Hull.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.5f, 0.1f, 0.5f);
            box.Center = new Vector3(0f, -1f, 0f);
            Hull.Layer = Layer_Settings_CS.Body_Layer;
        }
        Turret = e.CreateObject("Turret_Base", Hull.Transform);
        Turret.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw * Maths.Deg2Rad, 0f, 0f);
        Gun = e.CreateObject("Cannon_Base", Turret.Transform);
        Gun.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, -elevation * Maths.Deg2Rad, 0f);
        Barrel = e.CreateObject("Barrel_Base", Gun.Transform);
        Recoil = Barrel.AddComponent<Recoil_Brake_CS>();
        Recoil.Motion_Curve = Recoil_Brake_CS.Default_Curve();
        Muzzle = e.CreateObject("Barrel_Tip", Barrel.Transform);
        Spawner = Muzzle.AddComponent<Bullet_Generator_CS>();
        Spawner.AP_Bullet_Prefab = e.Content.FindTemplate("AP_Shell");
        Spawner.HE_Bullet_Prefab = e.Content.FindTemplate("HE_Shell");
        Fire = Gun.AddComponent<Cannon_Fire_CS>();
        Fire.inputType = inputType;
        setUp?.Invoke(this);
        e.EndBuild();
        Host.Step();
    }

    public HeadlessHost Host { get; } = new();

    public Engine Engine => Host.Engine;

    public GameJournal Journal => GameJournal.Of(Host.Engine);

    public GameObject Ground { get; }

    public GameObject Top { get; }

    public GameObject Hull { get; }

    public Rigidbody? Body { get; }

    public GameObject Turret { get; }

    public GameObject Gun { get; }

    public GameObject Barrel { get; }

    public GameObject Muzzle { get; }

    public Recoil_Brake_CS Recoil { get; }

    public Bullet_Generator_CS Spawner { get; }

    public Cannon_Fire_CS Fire { get; }

    /// <summary>A static box with a practice receiver; its centre at the position, its faces square to the world axes unless turned.</summary>
    public Damage_Control_Target_CS Plate(Vector3 position, Vector3 size, float yaw = 0f, float pitch = 0f, string name = "Plate")
    {
        var e = Host.Engine;
        e.BeginBuild();
        var plate = e.CreateObject(name);
        plate.Transform.Position = position;
        plate.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * Maths.Deg2Rad, pitch * Maths.Deg2Rad, 0f);
        plate.AddComponent<BoxCollider>().Size = size;
        var target = plate.AddComponent<Damage_Control_Target_CS>();
        e.EndBuild();
        return target;
    }

    /// <summary>Runs frames until the condition holds or the time is up; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float seconds, float frameTime = 0.02f)
    {
        for (float t = 0f; t < seconds; t += frameTime)
        {
            if (condition()) return true;
            Host.Step(1, frameTime);
        }
        return condition();
    }

    /// <summary>The latest journal record of a kind, or null.</summary>
    public JournalEntry? Last(JournalKind kind)
    {
        for (int i = Journal.Count - 1; i >= 0; i--)
        {
            if (Journal[i].Kind == kind) return Journal[i];
        }
        return null;
    }

    /// <summary>The touch buttons' flags are shared by the whole process; each rig starts without presses.</summary>
    public static void Clear_Touch_Presses()
    {
        Halvard_UIDashboardButton.isFire = false;
        Halvard_UIDashboardButton.isAmo = false;
        Halvard_UIDashboardButton.amo = 0;
    }

    public void Dispose()
    {
        Clear_Touch_Presses();
        Host.Dispose();
        General_Settings_CS.Input_Type = storedInputType;
    }
}
