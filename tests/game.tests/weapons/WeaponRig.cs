using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>
/// A tank reduced to what aims: a still hull with the aiming controller, a turret base that traverses,
/// a gun that elevates and a shell spawner at its muzzle. The tank is selected (ID 1, no registry).
/// </summary>
public sealed class WeaponRig : IDisposable
{
    private readonly int storedInputType = General_Settings_CS.Input_Type;
    private readonly bool storedLead = General_Settings_CS.Use_Auto_Lead;

    public WeaponRig(int inputType = 10, Action<WeaponRig>? setUp = null, float turretYaw = 0f)
    {
        General_Settings_CS.Input_Type = inputType;
        var e = Host.Engine;
        e.BeginBuild();
        Top = e.CreateObject("Tank");
        Identity = Top.AddComponent<ID_Settings_CS>();
        var hull = e.CreateObject("MainBody", Top.Transform);
        hull.Layer = Layer_Settings_CS.Body_Layer;
        Body = hull.AddComponent<Rigidbody>();
        Body.IsKinematic = true;
        hull.AddComponent<BoxCollider>().Size = new Vector3(3f, 1f, 6f);
        Aiming = hull.AddComponent<Aiming_Control_CS>();
        Aiming.Use_Auto_Turn = true;
        var turretBase = e.CreateObject("Turret_Base", hull.Transform);
        turretBase.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        turretBase.Transform.LocalEulerAngles = new Vector3(0f, turretYaw, 0f);
        Turret = turretBase.AddComponent<Turret_Horizontal_CS>();
        var cannonBase = e.CreateObject("Cannon_Base", turretBase.Transform);
        cannonBase.Transform.LocalPosition = new Vector3(0f, 0.5f, 1.5f);
        Cannon = cannonBase.AddComponent<Cannon_Vertical_CS>();
        var barrelBase = e.CreateObject("Barrel_Base", cannonBase.Transform);
        var spawner = e.CreateObject("Bullet_Generator", barrelBase.Transform);
        spawner.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
        Spawner = spawner.AddComponent<Bullet_Generator_CS>();
        setUp?.Invoke(this);
        e.EndBuild();
        Host.Step();
    }

    public HeadlessHost Host { get; } = new();

    public GameObject Top { get; }

    public ID_Settings_CS Identity { get; }

    public Rigidbody Body { get; }

    public Aiming_Control_CS Aiming { get; }

    public Turret_Horizontal_CS Turret { get; }

    public Cannon_Vertical_CS Cannon { get; }

    public Bullet_Generator_CS Spawner { get; }

    /// <summary>Elevation of the gun above the hull's horizontal, degrees (a positive local x lowers it).</summary>
    public float Gun_Elevation => -Cannon.Angle_X;

    /// <summary>Locks the controller on a point with no body, tracking with both turret and gun.</summary>
    public void Aim_At(Vector3 point)
    {
        Aiming.Target_Transform = null;
        Aiming.Target_Rigidbody = null;
        Aiming.Target_Position = point;
        Aiming.Mode = 2;
        Aiming.Switch_Mode();
    }

    /// <summary>Runs physics steps (one per frame) and reports the traverse angle after each.</summary>
    public IEnumerable<float> Traverse(int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            Host.Step();
            yield return Turret.Angle_Y;
        }
    }

    /// <summary>Plays an input script from now on, one 0.02 s frame at a time.</summary>
    public ScriptedInputDevice Play(string script, float seconds)
    {
        var device = new ScriptedInputDevice(InputScript.Parse(script), Host.Engine.Log);
        Host.Engine.Input.Device = device;
        Play(device, 0f, seconds);
        return device;
    }

    /// <summary>Goes on with a script between two of its times.</summary>
    public void Play(ScriptedInputDevice device, float from, float to)
    {
        for (float t = from; t < to - 1e-4f; t += 0.02f)
        {
            device.Advance(t);
            Host.Step();
        }
    }

    /// <summary>A camera tagged as the main view, looking along +z from a point.</summary>
    public Camera Eye(Vector3 position, string name = "Eye")
    {
        var go = Host.Engine.CreateObject(name);
        go.Transform.Position = position;
        go.Tag = Camera.MainCameraTag;
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        return camera;
    }

    /// <summary>Another tank: a top object with an identity and a hull body on the hull layer, not selectable.</summary>
    public GameObject Other_Tank(string name, Vector3 position, int relationship = 1)
    {
        var e = Host.Engine;
        var top = e.CreateObject(name);
        var identity = top.AddComponent<ID_Settings_CS>();
        identity.Tank_ID = 0;
        identity.Relationship = relationship;
        var hull = e.CreateObject("MainBody", top.Transform);
        hull.Transform.Position = position;
        hull.Layer = Layer_Settings_CS.Body_Layer;
        hull.AddComponent<Rigidbody>().IsKinematic = true;
        hull.AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 6f);
        return top;
    }

    /// <summary>A static box with no body (a wall, the ground).</summary>
    public GameObject Block(string name, Vector3 position, Vector3 size)
    {
        var go = Host.Engine.CreateObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    public void Dispose()
    {
        Host.Dispose();
        General_Settings_CS.Input_Type = storedInputType;
        General_Settings_CS.Use_Auto_Lead = storedLead;
    }
}
