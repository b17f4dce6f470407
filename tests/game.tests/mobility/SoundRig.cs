/*
 * Adds sounds to a WeaponRig while that rig is still being built, by handing its constructor a
 * callback that creates the drive, the wheels, the engine node and the motors. Tests then call
 * Roll to set the wheels' speed, which the engine sound measures against the drive's top speed.
 * The host belongs to the WeaponRig, so disposing this rig only passes the call on.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>
/// The aiming rig with running sounds: a drive on the hull, two free-floating reference wheels whose
/// speed the test sets, the engine loop on its own node and a motor loop on the turret and the gun.
/// </summary>
public sealed class SoundRig : IDisposable
{
    public const float Max_Speed = 10f;

    public SoundRig(Action<SoundRig>? setUp = null, float maxSpeed = Max_Speed, bool withDrive = true)
    {
        Weapons = new WeaponRig(setUp: w =>
        {
            // The callback runs before the WeaponRig constructor returns, so the property must be
            // set here; otherwise Free_Body and the caller's setUp would find Weapons null.
            Weapons = w;
            var e = w.Host.Engine;
            var hull = w.Body.GameObject;
            // Without a drive the engine sound has no top speed to measure against, which one of
            // the broken setups relies on.
            if (withDrive) hull.AddComponent<Drive_Control_CS>().Max_Speed = maxSpeed;
            var wheels = e.CreateObject("Road_Wheels", hull.Transform);
            Left = Free_Body("Wheel_L", wheels.Transform);
            Right = Free_Body("Wheel_R", wheels.Transform);
            var engineNode = e.CreateObject("Engine_Sound", hull.Transform);
            Engine_Source = Loop(engineNode, "engine");
            Engine = engineNode.AddComponent<Sound_Control_Engine_CS>();
            Engine.Reference_Parent_Name_L = Engine.Reference_Parent_Name_R = "Road_Wheels";
            Engine.Reference_Name_L = "Wheel_L";
            Engine.Reference_Name_R = "Wheel_R";
            Turret_Source = Loop(w.Turret.GameObject, "motor");
            Turret_Motor = w.Turret.GameObject.AddComponent<Sound_Control_Motor_CS>();
            Gun_Source = Loop(w.Cannon.GameObject, "motor");
            Gun_Motor = w.Cannon.GameObject.AddComponent<Sound_Control_Motor_CS>();
            // Comes last, so the caller finds the properties filled and can still spoil a single
            // value, such as a wheel's name.
            setUp?.Invoke(this);
        });
    }

    public WeaponRig Weapons { get; private set; }

    public HeadlessHost Host => Weapons.Host;

    public Rigidbody Left { get; private set; } = null!;

    public Rigidbody Right { get; private set; } = null!;

    public AudioSource Engine_Source { get; private set; } = null!;

    public Sound_Control_Engine_CS Engine { get; private set; } = null!;

    public AudioSource Turret_Source { get; private set; } = null!;

    public Sound_Control_Motor_CS Turret_Motor { get; private set; } = null!;

    public AudioSource Gun_Source { get; private set; } = null!;

    public Sound_Control_Motor_CS Gun_Motor { get; private set; } = null!;

    /// <summary>Both reference wheels roll at a speed, m/s.</summary>
    public void Roll(float speed)
    {
        // Set once, not per frame: the wheels have neither gravity nor drag, so the speed lasts
        // until the next call.
        Left.Velocity = new Vector3(0f, 0f, speed);
        Right.Velocity = new Vector3(0f, 0f, speed);
    }

    private Rigidbody Free_Body(string name, Transform parent)
    {
        var go = Weapons.Host.Engine.CreateObject(name, parent);
        // The last letter of the name picks the side: Wheel_L sits at x = -2, any other ending at
        // x = 2.
        go.Transform.LocalPosition = new Vector3(name.EndsWith('L') ? -2f : 2f, -5f, 0f);
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Drag = 0f;
        return body;
    }

    private static AudioSource Loop(GameObject go, string clip)
    {
        var source = go.AddComponent<AudioSource>();
        // Only the clip is set here; the tests expect looping, pitch and volume to come from the
        // sound controls.
        source.Clip = AudioSynth.Find(clip);
        return source;
    }

    public void Dispose() => Weapons.Dispose();
}
