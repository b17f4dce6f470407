using System.Collections;
using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// A muzzle: on each shot of its barrel it makes a shell of the current type just ahead of itself
/// and launches it one physics step later along its forward axis at the current muzzle velocity.
/// </summary>
public class Bullet_Generator_CS : Component
{
    [Designer("Armour-piercing shell template (with a Bullet_Control_CS of type 0 and a rigid body).")]
    public Template? AP_Bullet_Prefab;

    [Designer("High-explosive shell template (type 1).")]
    public Template? HE_Bullet_Prefab;

    [Designer("Muzzle flash, optional.")]
    public Template? MuzzleFire_Object;

    [Designer("Attack value of armour-piercing shells.")]
    public float Attack_Point = 500f;

    [Designer("Attack value of high-explosive shells.")]
    public float Attack_Point_HE = 500f;

    [Designer("Muzzle velocity of armour-piercing shells, m/s.")]
    public float Initial_Velocity = 500f;

    [Designer("Muzzle velocity of high-explosive shells, m/s.")]
    public float Initial_Velocity_HE = 500f;

    [Designer("Seconds each shell lives.")]
    public float Life_Time = 5f;

    [Designer("Shell type at start: 0 armour-piercing, 1 high-explosive.")]
    public int Initial_Bullet_Type;

    [Designer("How far ahead of the muzzle, along its forward axis, shells are made.")]
    public float Offset = 0.5f;

    [Designer("Shells log their damage.")]
    public bool Debug_Flag;

    [Designer("Set for the whole tank by Special_Settings_CS; copied into each shell.")]
    public float Attack_Multiplier = 1f;

    [Designer("0 fires on every shot; 1 or 2 only on shots of that barrel.")]
    public int Barrel_Type;

    /// <summary>Muzzle velocity of the current type, read by the gun laying and the lead marker.</summary>
    [RuntimeState]
    public float Current_Bullet_Velocity;

    /// <summary>The current shell type, 0 or 1.</summary>
    [RuntimeState]
    public int currentBulletType;

    /// <summary>Line of fire to the target is free; written by the computer's brain.</summary>
    [RuntimeState]
    public bool Can_Aim;

    private Transform thisTransform = null!;
    private bool validated;

    protected override void Awake() => Set_Type(Initial_Bullet_Type);

    protected override void Start()
    {
        thisTransform = Transform;
        Set_Type(Initial_Bullet_Type);
        if (!Valid_Velocity(Initial_Velocity)) Log.Error($"'Initial_Velocity' must be a speed above 0 in 'Bullet_Generator_CS' on {GameObject.Path}; its armour-piercing shells are not fired.");
        if (!Valid_Velocity(Initial_Velocity_HE)) Log.Error($"'Initial_Velocity_HE' must be a speed above 0 in 'Bullet_Generator_CS' on {GameObject.Path}; its high-explosive shells are not fired.");
        validated = true;
    }

    private static bool Valid_Velocity(float v) => float.IsFinite(v) && v > 0f;

    private void Set_Type(int type)
    {
        currentBulletType = type == 1 ? 1 : 0;
        Current_Bullet_Velocity = currentBulletType == 1 ? Initial_Velocity_HE : Initial_Velocity;
    }

    /// <summary>Armour-piercing ↔ high-explosive; the muzzle velocity follows.</summary>
    public void Switch_Bullet_Type() => Set_Type(currentBulletType + 1);

    /// <summary>The gun fired the given barrel.</summary>
    public void Fire_Linkage(int direction)
    {
        if (Barrel_Type == 0 || Barrel_Type == direction) StartCoroutine(Generate_Bullet());
    }

    private IEnumerator Generate_Bullet()
    {
        var muzzle = validated ? thisTransform : Transform;
        var pool = SpawnPool.Of(Engine);
        if (MuzzleFire_Object != null) pool.Spawn(MuzzleFire_Object, muzzle.Position, muzzle.Rotation, muzzle);
        Template? template;
        float attack;
        switch (currentBulletType)
        {
            case 1:
                template = HE_Bullet_Prefab;
                attack = Attack_Point_HE;
                if (template == null) Log.Error("'HE_Bullet_Prefab' is not assigned in the 'Bullet_Generator'.");
                break;
            case 0:
                template = AP_Bullet_Prefab;
                attack = Attack_Point;
                if (template == null) Log.Error("'AP_Bullet_Prefab' is not assigned in the 'Bullet_Generator'.");
                break;
            default:
                yield break;
        }
        if (template == null || !Valid_Velocity(Current_Bullet_Velocity)) yield break;
        var shell = pool.Spawn(template, muzzle.Position + muzzle.Forward * Offset, muzzle.Rotation);
        var bullet = shell.GetComponent<Bullet_Control_CS>();
        if (bullet == null)
        {
            Log.Error($"The shell template '{template.Name}' has no 'Bullet_Control_CS'.");
            Destroy(shell);
            yield break;
        }
        bullet.Attack_Point = attack;
        bullet.Initial_Velocity = Current_Bullet_Velocity;
        bullet.Life_Time = Life_Time;
        bullet.Attack_Multiplier = Attack_Multiplier;
        bullet.Debug_Flag = Debug_Flag;
        var tank = TankRoot.Of(muzzle);
        int tankId = tank?.GameObject.GetComponent<ID_Settings_CS>()?.Tank_ID ?? 0;
        bullet.shooterId = tankId;
        shell.Tag = "Finish";
        Set_Layer(shell.Transform, Layer_Settings_CS.Bullet_Layer);
        int flight = bullet.Flight;
        bullet.atMuzzle = true;
        yield return WaitForPhysicsStep.Instance;
        // Gone, or parked (and perhaps fired again by another gun) within that step: nothing to launch.
        if (shell == null || !shell.ActiveInHierarchy || bullet.Flight != flight) yield break;
        bullet.atMuzzle = false;
        var body = bullet.This_Rigidbody ?? shell.GetComponent<Rigidbody>();
        if (body == null) yield break;
        var velocity = shell.Transform.Forward * Current_Bullet_Velocity;
        // A shell that has already struck at the muzzle is spent there; it is not sent on at full speed.
        if (bullet.isLiving) body.Velocity = velocity;
        ref var e = ref GameJournal.Of(Engine).Add(JournalKind.Fired);
        e.Tank = tank?.GameObject ?? GameObject;
        e.TankId = tankId;
        e.Number = bullet.Type;
        e.Point = shell.Transform.Position;
        e.Vector = velocity;
    }

    private static void Set_Layer(Transform node, int layer)
    {
        node.GameObject.Layer = layer;
        foreach (var child in node.Children) Set_Layer(child, layer);
    }
}
