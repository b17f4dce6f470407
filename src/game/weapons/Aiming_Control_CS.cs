using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Decides where the tank's guns point: a world target point, optionally tied to a locked object,
/// with the aiming mode, fine corrections, a turning-speed multiplier and the lead settings that the
/// turrets and guns read every physics step. It turns nothing itself.
/// </summary>
public class Aiming_Control_CS : Component
{
    [Designer("Turrets and guns report ready when their remaining error is at most this angle, degrees.")]
    public float OpenFire_Angle = 180f;

    [Designer("Input type: 0 and 1 keyboard and mouse, 2 single stick, 3 twin sticks, 4 triggers, 10 computer-driven.", Default = "the input type of the settings")]
    [DesignerCodes(0, 1, 2, 3, 4, 10)]
    public int inputType = General_Settings_CS.Input_Type;

    /// <summary>Every traverse component below the main body; found at start.</summary>
    [RuntimeState]
    public List<Turret_Horizontal_CS> turretHorizontalScripts = new();

    /// <summary>Every elevation component below the main body; found at start.</summary>
    [RuntimeState]
    public List<Cannon_Vertical_CS> cannonVerticalScripts = new();

    [Designer("Turrets and guns turn toward the target point by themselves; otherwise at the manual rates.")]
    public bool Use_Auto_Turn;

    [Designer("Aim ahead of a moving locked target.")]
    public bool Use_Auto_Lead;

    [Designer("Scales the lead; randomised for computer-driven tanks.")]
    public float Aiming_Blur_Multiplier = 1f;

    /// <summary>True while the gun sight searches for a target near the reticle.</summary>
    [RuntimeState]
    public bool reticleAimingFlag;

    [Designer("0 rest, 1 free aiming, 2 locked.")]
    public int Mode;

    [Designer("The point aimed at, world.")]
    public Vector3 Target_Position;

    /// <summary>The locked node, if any.</summary>
    [RuntimeState]
    public Transform? Target_Transform;

    /// <summary>Offset of the aim point from the locked node along its right, up and forward axes, world units.</summary>
    [RuntimeState]
    public Vector3 targetOffset;

    [Designer("Rigid body of the locked object, for lead.")]
    public Rigidbody? Target_Rigidbody;

    [Designer("Fine correction in the gun sight, degrees: x adds to the traverse error, y to the elevation error.")]
    public Vector3 Adjust_Angle;

    [Designer("Scales automatic traverse and elevation speed, 0..1.")]
    public float Turret_Speed_Multiplier = 1f;

    [Designer("Manual traverse rate, −1..1.")]
    public float Turret_Turn_Rate;

    [Designer("Manual elevation rate, −1..1.")]
    public float Cannon_Turn_Rate;

    /// <summary>True while this tank is the player's.</summary>
    [RuntimeState]
    public bool Is_Selected;

    private const float spherecastRadius = 3f;
    private const float Ray_Length = 2048f;
    private const float Lock_Miss_Depth = 1024f;

    private Transform rootTransform = null!;
    private Rigidbody? thisRigidbody;
    private Aiming_Control_Input_00_Base_CS? inputScript;
    private readonly List<RaycastHit> sphereHits = new();
    private readonly List<RaycastHit> lineHits = new();
    private readonly List<RaycastHit> rayHits = new();

    internal Aiming_Control_Input_00_Base_CS? Input_Script => inputScript;

    protected override void Start() => Initialize();

    public void Initialize()
    {
        // A tank without an identity (a bare test rig) is recognised by its scene root.
        rootTransform = TankRoot.Of(Transform) ?? Transform.Root;
        thisRigidbody = GetComponent<Rigidbody>();
        Turret_Speed_Multiplier = 1f;
        if (inputType != 10)
        {
            inputType = General_Settings_CS.Input_Type;
            Use_Auto_Lead = General_Settings_CS.Use_Auto_Lead;
        }
        turretHorizontalScripts = GetComponentsInChildren<Turret_Horizontal_CS>(includeInactive: true);
        cannonVerticalScripts = GetComponentsInChildren<Cannon_Vertical_CS>(includeInactive: true);
        Set_Input_Script(inputType);
        inputScript?.Prepare(this);
    }

    protected virtual void Set_Input_Script(int type)
    {
        inputScript = type switch
        {
            0 or 1 => GameObject.AddComponent<Aiming_Control_Input_01_Mouse_Keyboard_CS>(),
            2 => GameObject.AddComponent<Aiming_Control_Input_02_For_Single_Stick_Drive_CS>(),
            3 => GameObject.AddComponent<Aiming_Control_Input_03_For_Twin_Sticks_Drive_CS>(),
            4 => GameObject.AddComponent<Aiming_Control_Input_04_For_Triggers_Drive_CS>(),
            _ => null,
        };
    }

    protected override void Update()
    {
        if (Is_Selected && inputScript != null) inputScript.Get_Input();
    }

    protected override void FixedUpdate()
    {
        if (Target_Transform != null) Update_Target_Position();
        else if (thisRigidbody != null) Target_Position += thisRigidbody.Velocity * Time.FixedDeltaTime;
    }

    private void Update_Target_Position()
    {
        var node = Target_Transform!;
        // A lock on something destroyed or wrecked is no lock; its body must not keep feeding lead either.
        if (!node.GameObject.IsAlive || TankRoot.Is_Wreck(node))
        {
            Clear_Target();
            return;
        }
        Target_Position = node.Position + node.Right * targetOffset.X + node.Up * targetOffset.Y + node.Forward * targetOffset.Z;
    }

    private void Clear_Target()
    {
        Target_Transform = null;
        Target_Rigidbody = null;
    }

    /// <summary>Applies the mode to every turret and gun: 0 sends them to rest, 1 and 2 make them track.</summary>
    public void Switch_Mode()
    {
        switch (Mode)
        {
            case 0:
                Clear_Target();
                foreach (var turret in turretHorizontalScripts) if (turret != null) turret.Stop_Tracking();
                foreach (var cannon in cannonVerticalScripts) if (cannon != null) cannon.Stop_Tracking();
                break;
            case 1:
                Clear_Target();
                Track_All();
                break;
            case 2:
                Track_All();
                break;
        }
    }

    private void Track_All()
    {
        foreach (var turret in turretHorizontalScripts) if (turret != null) turret.Start_Tracking();
        foreach (var cannon in cannonVerticalScripts) if (cannon != null) cannon.Start_Tracking();
    }

    /// <summary>The view the player aims through: the gun sight while it is on, else the main camera; null when there is none.</summary>
    private Camera? Main_Camera => Engine.Rendering.MainCamera;

    /// <summary>
    /// Aims at whatever lies under a screen point: a moving body is locked while the point stays on it;
    /// the ground, a wall or a wreck leaves the point where the view ray meets it; the open sky a point
    /// far along the ray. The gun is thus laid for what the player sees under the ring, never for a
    /// point in mid-air short of it or underground beyond it.
    /// </summary>
    public void Cast_Ray_Free(Vector3 screenPos)
    {
        var camera = Main_Camera;
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(screenPos);
        if (Nearest_Hit(ray, out var hit))
        {
            if (hit.Rigidbody != null && !TankRoot.Is_Wreck(hit.Transform))
            {
                Lock_Hit(hit);
                return;
            }
            Clear_Target();
            Target_Position = hit.Point;
            return;
        }
        Clear_Target();
        Target_Position = ray.Origin + ray.Direction * Ray_Length;
    }

    /// <summary>The nearest thing the view ray meets that is not the own tank (the camera looks past its own turret).</summary>
    private bool Nearest_Hit(Ray ray, out RaycastHit nearest)
    {
        nearest = default;
        bool found = false;
        Physics.RaycastAll(ray.Origin, ray.Direction, rayHits, Ray_Length, Layer_Settings_CS.Aiming_Layer_Mask);
        foreach (var hit in rayHits)
        {
            if ((found && hit.Distance >= nearest.Distance) || TankRoot.Of(hit.Transform) == rootTransform) continue;
            nearest = hit;
            found = true;
        }
        return found;
    }

    /// <summary>Locks the struck collider's node at the struck point.</summary>
    private void Lock_Hit(RaycastHit hit)
    {
        var node = hit.Transform;
        var local = node.InverseTransformPoint(hit.Point);
        var scale = node.LocalScale;
        targetOffset = scale == Vector3.One ? local : local * scale;
        Target_Transform = node;
        Target_Rigidbody = hit.Rigidbody;
        Target_Position = hit.Point;
    }

    /// <summary>
    /// The gun sight's search: the first enemy hull within the sphere cast through a screen point that is
    /// in plain view becomes the lock, aimed 0.5 above its origin.
    /// </summary>
    public void Reticle_Aiming(Vector3 screenPos, int thisRelationship)
    {
        var camera = Main_Camera;
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(screenPos);
        Physics.SphereCastAll(ray.Origin, spherecastRadius, ray.Direction, sphereHits, Ray_Length, Layer_Settings_CS.Aiming_Layer_Mask);
        foreach (var hit in sphereHits)
        {
            var body = hit.Rigidbody;
            if (body == null || body.GameObject.Layer != Layer_Settings_CS.Body_Layer) continue;
            var identity = hit.Transform.GameObject.GetComponentInParent<ID_Settings_CS>();
            // Loose bodies that belong to no tank are never a target.
            if (identity == null) continue;
            var root = identity.Transform;
            if (root == rootTransform || root.GameObject.CompareTag("Finish") || identity.Relationship == thisRelationship) continue;
            if (Hidden(ray.Origin, hit.Point, root)) continue;
            Target_Transform = body.Transform;
            Target_Rigidbody = body;
            targetOffset = new Vector3(0f, 0.5f, 0f);
            Target_Position = hit.Point;
            Adjust_Angle = Vector3.Zero;
            return;
        }
    }

    /// <summary>Whether something other than the own tank or the candidate itself lies on the line to the candidate.</summary>
    private bool Hidden(Vector3 from, Vector3 to, Transform candidateRoot)
    {
        var line = to - from;
        float length = line.Length();
        Physics.RaycastAll(from, line, lineHits, length, Layer_Settings_CS.Aiming_Layer_Mask);
        foreach (var hit in lineHits)
        {
            var root = TankRoot.Of(hit.Transform);
            if (root == null || (root != rootTransform && root != candidateRoot)) return true;
        }
        return false;
    }

    /// <summary>Lock-on by pointing: a body under the screen point is locked, anything else fixes the point; the own tank means rest.</summary>
    public void Cast_Ray_Lock(Vector3 screenPos)
    {
        var camera = Main_Camera;
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(screenPos);
        if (!Physics.Raycast(ray, out var hit, Ray_Length, Layer_Settings_CS.Aiming_Layer_Mask))
        {
            Clear_Target();
            Target_Position = camera.ScreenToWorldPoint(new Vector3(screenPos.X, screenPos.Y, Lock_Miss_Depth));
            Mode = 2;
        }
        else if (TankRoot.Of(hit.Transform) == rootTransform)
        {
            Clear_Target();
            Mode = 0;
        }
        else if (hit.Rigidbody != null)
        {
            Lock_Hit(hit);
            Mode = 2;
        }
        else
        {
            Clear_Target();
            Target_Position = hit.Point;
            Mode = 2;
        }
        Switch_Mode();
    }

    /// <summary>
    /// One frame of the player's aiming, from what the input component read: the mode key, then in the gun
    /// sight the fine correction, lock release and reticle search, or in the normal view the aim cancel
    /// and free aiming through the screen centre.
    /// </summary>
    internal void Player_Input(Gun_Camera_CS? gunCamera, int thisRelationship, bool modePressed, bool cancelPressed, bool cancelHeld,
        Vector2 fineCorrection, ref Vector3 screenCenter)
    {
        if (modePressed)
        {
            Mode = Mode == 1 ? 0 : 1;
            Switch_Mode();
        }
        float width = Engine.Application.ScreenWidth, height = Engine.Application.ScreenHeight;
        if (gunCamera != null && gunCamera.Is_On)
        {
            Adjust_Angle.X += fineCorrection.X;
            Adjust_Angle.Y += fineCorrection.Y;
            if (Target_Transform != null)
            {
                if (cancelPressed)
                {
                    Clear_Target();
                    reticleAimingFlag = false;
                }
            }
            else
            {
                if (!cancelHeld)
                {
                    screenCenter = new Vector3(width * 0.5f, height * 0.5f, 0f);
                    Reticle_Aiming(screenCenter, thisRelationship);
                }
                reticleAimingFlag = true;
            }
            Turret_Speed_Multiplier = 1f;
            return;
        }

        Adjust_Angle = Vector3.Zero;
        float change = 2f * Time.DeltaTime;
        Turret_Speed_Multiplier = Math.Clamp(Turret_Speed_Multiplier + (cancelHeld ? -change : change), 0f, 1f);
        if (Mode == 1)
        {
            screenCenter = new Vector3(width * 0.5f, height * (0.5f + General_Settings_CS.Aiming_Offset), 0f);
            Cast_Ray_Free(screenCenter);
        }
        reticleAimingFlag = false;
    }

    /// <summary>Locks a node chosen by the computer's brain.</summary>
    public void AI_Lock_On(Transform tempTransform)
    {
        Target_Transform = tempTransform;
        Target_Rigidbody = tempTransform.GameObject.GetComponent<Rigidbody>();
        Mode = 2;
        Switch_Mode();
    }

    public void AI_Lock_Off()
    {
        Clear_Target();
        Mode = 0;
        Switch_Mode();
    }

    /// <summary>Scatters the computer's aim over the locked target, never below its origin.</summary>
    public void AI_Random_Offset()
    {
        float x = Random.Range(-0.5f, 0.5f);
        float y = Random.Range(0f, 1f);
        float z = Random.Range(-1f, 1f);
        targetOffset = new Vector3(x, y, z);
        Aiming_Blur_Multiplier = Random.Range(0.5f, 1.5f);
    }

    private void Get_AI_CS(AI_CS aiScript)
    {
        inputType = 10;
        Use_Auto_Turn = true;
        Use_Auto_Lead = true;
        Aiming_Blur_Multiplier = 1f;
        OpenFire_Angle = aiScript.Fire_Angle;
    }

    private void Selected(bool isSelected)
    {
        Is_Selected = isSelected;
        if (isSelected) UI_HP_Bars_Target_CS.Instance?.Get_Aiming_Script(this);
    }

    private void MainBody_Destroyed_Linkage()
    {
        if (inputScript != null) Destroy(inputScript);
        Destroy(this);
    }

    private void Pause(bool isPaused) => Enabled = !isPaused;
}
