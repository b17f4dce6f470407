using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// A shell in flight: it keeps its nose along its path and acts on its first contact, an
/// armour-piercing hit on the struck part's receiver or a high-explosive burst around it.
/// </summary>
public class Bullet_Control_CS : Component, IPooled
{
    /// <summary>Below this speed (m/s) the nose is left as it is: the flight direction means nothing.</summary>
    internal const float MinTurnSpeed = 0.1f;

    /// <summary>How many physics steps of flight ahead a shell looks for something it may strike.</summary>
    private const float Look_Ahead_Steps = 3f;

    /// <summary>Radius of that look ahead, metres: wider than any shell, so a glancing contact is not missed.</summary>
    private const float Look_Ahead_Radius = 0.5f;

    /// <summary>Drag of a spent armour-piercing shell.</summary>
    private const float Spent_Drag = 3f;

    [Designer("0 armour-piercing, 1 high-explosive.")]
    [DesignerCodes(0, 1)]
    public int Type;

    [Designer("The shell's node; its own when unset.")]
    public Transform? This_Transform;

    [Designer("The shell's rigid body; its own when unset.")]
    public Rigidbody? This_Rigidbody;

    [Designer("Effect of an armour-piercing hit on an object without a damage receiver.")]
    public Template? Impact_Object;

    [Designer("Effect of an armour-piercing hit that did not destroy the struck part.")]
    public Template? Ricochet_Object;

    [Designer("Effect of a high-explosive burst.")]
    public Template? Explosion_Object;

    [Designer("Push of the burst at its centre.")]
    public float Explosion_Force;

    [Designer("Reach of the burst, metres.")]
    public float Explosion_Radius;

    [Designer("Attack value, from the spawner.")]
    public float Attack_Point;

    [Designer("Muzzle velocity at launch, the reference speed for damage.")]
    public float Initial_Velocity;

    /// <summary>Seconds until the shell object is removed.</summary>
    [RuntimeState]
    public float Life_Time;

    [Designer("The firing tank's multiplier: armour-piercing damage and the burst's push.")]
    public float Attack_Multiplier = 1f;

    [Designer("Log the damage of each hit.")]
    public bool Debug_Flag;

    /// <summary>True until the shell has hit something.</summary>
    [RuntimeState]
    public bool isLiving = true;

    /// <summary>Number of the tank that fired it (0 for none), for the journal.</summary>
    internal int shooterId;

    /// <summary>Set by the spawner from the shell's creation at the muzzle until its launch a physics step later.</summary>
    internal bool atMuzzle;

    private float bornAt;
    private float removeAt = float.PositiveInfinity;
    private float designedExplosionForce;
    private float designedDrag, designedAngularDrag;
    private bool bodyParked;
    // Where the shell was and how fast it went as the latest physics step began, while it flies.
    private bool flightKnown;
    private Vector3 flightFrom, flightVelocity;
    // Where its free flight met the face it struck, and where its centre was at that touch.
    private Vector3 strikePoint, strikeCentre;
    private readonly List<Collider> overlaps = new();
    private readonly List<(Damage_Control_00_Base_CS receiver, float loss, Collider collider)> blastVictims = new();

    protected override void Start()
    {
        This_Transform ??= Transform;
        This_Rigidbody ??= GetComponent<Rigidbody>();
        designedExplosionForce = Explosion_Force;
        if (This_Rigidbody != null) (designedDrag, designedAngularDrag) = (This_Rigidbody.Drag, This_Rigidbody.AngularDrag);
        bornAt = Time.Time;
        // Two physics steps in one frame can bring the first contact before this set-up.
        if (isLiving && This_Rigidbody != null) This_Rigidbody.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
    }

    /// <summary>Counts the shell's flights, so a launch meant for an earlier one is not given to a reused shell.</summary>
    internal int Flight { get; private set; }

    /// <summary>A parked shell fired again: alive, still, and whole again after a burst.</summary>
    public void On_Reuse()
    {
        Explosion_Force = designedExplosionForce;
        Attack_Multiplier = 1f;
        if (This_Rigidbody != null)
        {
            This_Rigidbody.Enabled = true;
            This_Rigidbody.Drag = designedDrag;
            This_Rigidbody.AngularDrag = designedAngularDrag;
            This_Rigidbody.Velocity = Vector3.Zero;
            This_Rigidbody.AngularVelocity = Vector3.Zero;
        }
        if (GetComponent<Collider>() is { } own) own.Enabled = true;
        if (GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = true;
        bodyParked = false;
        flightKnown = false;
        atMuzzle = false;
        Flight++;
        isLiving = true;
        bornAt = Time.Time;
        removeAt = float.PositiveInfinity;
        if (This_Rigidbody != null) This_Rigidbody.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
    }

    protected override void Update()
    {
        float now = Time.Time;
        if (now - bornAt >= Life_Time || now >= removeAt)
        {
            SpawnPool.Of(Engine).Release(GameObject);
            return;
        }
        if (!isLiving)
        {
            // A burst leaves nothing to hit or to see; out of the contact callback the body can go.
            if (Type == 1 && !bodyParked) Park_Body();
            return;
        }
        if (This_Rigidbody == null || This_Transform == null) return;
        var v = This_Rigidbody.Velocity;
        if (v.LengthSquared() < MinTurnSpeed * MinTurnSpeed) return;
        This_Transform.LookAt(This_Rigidbody.Position + v, Vector3.UnitY);
    }

    /// <summary>
    /// Continuous collision detection costs the physics engine work and memory every step; a shell in
    /// open air does not need it, so it is on only while something lies within a few steps of flight.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (!isLiving || This_Rigidbody == null) return;
        var v = This_Rigidbody.Velocity;
        flightFrom = This_Rigidbody.Position;
        flightVelocity = v;
        flightKnown = true;
        float reach = v.Length() * Time.FixedDeltaTime * Look_Ahead_Steps + Look_Ahead_Radius;
        bool near = Physics.SphereCast(This_Rigidbody.Position, Look_Ahead_Radius, v, out _, reach, Layer_Settings_CS.Layer_Mask);
        var mode = near ? CollisionDetectionMode.ContinuousDynamic : CollisionDetectionMode.Discrete;
        if (This_Rigidbody.CollisionDetectionMode != mode) This_Rigidbody.CollisionDetectionMode = mode;
    }

    private void Park_Body()
    {
        bodyParked = true;
        if (GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = false;
        if (GetComponent<Collider>() is { } own) own.Enabled = false;
        if (This_Rigidbody != null) This_Rigidbody.Enabled = false;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!isLiving) return;
        Find_Strike(collision);
        switch (Type)
        {
            case 0:
                // Still waiting at the muzzle for its launch, the shell lies where the barrel is pressed
                // against something: it strikes that at its muzzle speed along the barrel, not at the
                // near standstill of the contact.
                float speed = Initial_Velocity;
                if (!atMuzzle)
                {
                    // The contact has already turned the body: the flight path just before it is the relative velocity's.
                    var flight = Maths.NormalizedOrZero(-collision.RelativeVelocity);
                    if (flight != Vector3.Zero) (This_Transform ?? Transform).Rotation = Maths.LookRotation(flight, Vector3.UnitY);
                    speed = collision.RelativeVelocity.Length();
                }
                var normal = collision.Contacts.Count > 0 ? collision.Contacts[0].Normal : -(This_Transform ?? Transform).Forward;
                AP_Hit_Process(collision.GameObject, speed, normal);
                break;
            case 1:
                HE_Hit_Process();
                break;
        }
    }

    /// <summary>
    /// Works out where the shell's free flight of the last step met the struck collider: the step's
    /// chord, seen from the struck body (which moved too), swept with the shell's sphere and cast with
    /// its centre line. The contact's solver has stopped or bounced the body by the time it reports,
    /// so the body's own position tells where the hit was no better than a guess.
    /// </summary>
    private void Find_Strike(Collision collision)
    {
        var here = This_Rigidbody != null ? This_Rigidbody.Position : (This_Transform ?? Transform).Position;
        strikePoint = strikeCentre = here;
        if (atMuzzle || !flightKnown) return;
        float dt = Time.FixedDeltaTime;
        var from = flightFrom;
        var to = from + (flightVelocity + Physics.Gravity * dt) * dt;
        var chord = to - from;
        if (chord.LengthSquared() < 1e-12f) return;
        // The struck body's own motion over the step, so the cast meets it where it stands now.
        var shift = (collision.Rigidbody != null ? collision.Rigidbody.Velocity : Vector3.Zero) * dt;
        var seen = chord - shift;
        float length = seen.Length();
        var struck = collision.Collider;
        float radius = GetComponent<SphereCollider>() is { } sphere ? sphere.Radius * MathF.Abs(sphere.Transform.LossyScale.X) : 0f;
        float centreAt;
        if (radius > 0f && struck.SphereCast(from + shift, radius, seen, out var touch, length)) centreAt = touch.Distance / length;
        else if (struck.Raycast(from + shift, seen, out var face, length)) centreAt = face.Distance / length;
        else centreAt = Nearest_On_Chord(from, chord, collision.Contacts.Count > 0 ? collision.Contacts[0].Point : here);
        strikeCentre = from + chord * centreAt;
        strikePoint = struck.Raycast(from + shift, seen, out var hit, length) ? from + chord * (hit.Distance / length) : strikeCentre;
    }

    private static float Nearest_On_Chord(Vector3 from, Vector3 chord, Vector3 point) =>
        Maths.Clamp01(Vector3.Dot(point - from, chord) / chord.LengthSquared());

    /// <summary>Armour-piercing damage: attack × (speed ÷ muzzle speed)² × √(|90 − a| ÷ 90) × multiplier.</summary>
    public static float AP_Damage(float attackPoint, float hitVelocity, float initialVelocity, float angleToNormal, float attackMultiplier)
    {
        float f = MathF.Sqrt(MathF.Abs(90f - angleToNormal) / 90f);
        float s = hitVelocity / initialVelocity;
        return Finite(attackPoint * s * s * f * attackMultiplier);
    }

    /// <summary>A damage figure a receiver may be given: finite and never negative.</summary>
    internal static float Finite(float damage) => float.IsFinite(damage) && damage > 0f ? damage : 0f;

    protected virtual void AP_Hit_Process(GameObject hitObject, float hitVelocity, Vector3 hitNormal)
    {
        isLiving = false;
        if (This_Rigidbody != null)
        {
            This_Rigidbody.CollisionDetectionMode = CollisionDetectionMode.Discrete;
            // A spent shell soon comes to rest instead of skipping on over the ground for the rest of its life.
            This_Rigidbody.Drag = Spent_Drag;
            This_Rigidbody.AngularDrag = Spent_Drag;
        }
        if (hitObject == null) return;
        var node = This_Transform ?? Transform;
        var position = strikePoint;
        float a = Maths.Angle(node.Forward, hitNormal);
        float incidence = 90f - MathF.Abs(90f - a);
        var receiver = hitObject.GetComponent<Damage_Control_00_Base_CS>();
        var journal = GameJournal.Of(Engine);
        if (receiver == null)
        {
            if (Impact_Object != null) SpawnPool.Of(Engine).Spawn(Impact_Object, position, Quaternion.Identity);
            Note(ref journal.Add(JournalKind.Impact), hitObject, position, incidence);
            return;
        }
        float damage = AP_Damage(Attack_Point, hitVelocity, Initial_Velocity, a, Attack_Multiplier);
        if (Debug_Flag) Log.Information("AP Damage " + damage + " on " + hitObject.Name + " (" + incidence + " degrees)");
        bool destroyed = receiver.Get_Damage(damage, 0);
        ref var hit = ref journal.Add(JournalKind.Hit);
        Note(ref hit, hitObject, position, incidence);
        hit.Part = receiver.GetType();
        hit.Amount = damage;
        if (destroyed)
        {
            removeAt = Time.Time;
            return;
        }
        if (Ricochet_Object != null) SpawnPool.Of(Engine).Spawn(Ricochet_Object, position, Quaternion.Identity, hitObject.Transform);
        Note(ref journal.Add(JournalKind.Ricochet), hitObject, position, incidence);
    }

    private void Note(ref JournalEntry e, GameObject struck, Vector3 point, float incidence)
    {
        e.TankId = shooterId;
        e.Other = struck;
        e.Point = point;
        e.Angle = incidence;
        e.Number = Type;
    }

    protected virtual void HE_Hit_Process()
    {
        isLiving = false;
        var origin = strikeCentre;
        if (Explosion_Object != null) SpawnPool.Of(Engine).Spawn(Explosion_Object, origin, Quaternion.Identity);
        Explosion_Force *= Attack_Multiplier;
        var (damaged, total) = Explode(origin);
        ref var e = ref GameJournal.Of(Engine).Add(JournalKind.Explosion);
        e.TankId = shooterId;
        e.Point = origin;
        e.Count = damaged;
        e.Amount = total;
        removeAt = Time.Time + Explosion_Radius * 0.01f;
    }

    /// <summary>
    /// Pushes every body in reach with a clear line from the blast and damages each part once (a
    /// tank's hull, each turret, each track, however many colliders it has), by its nearest
    /// collider: loss = ((radius − distance) ÷ radius)². Returns the parts damaged and the damage dealt.
    /// </summary>
    private (int damaged, float total) Explode(Vector3 origin)
    {
        float radius = Explosion_Radius;
        if (!(radius > 0f)) return (0, 0f);
        Physics.OverlapSphere(origin, radius, overlaps, Layer_Settings_CS.Layer_Mask);
        blastVictims.Clear();
        foreach (var c in overlaps)
        {
            if (c == null) continue;
            var body = c.GetComponent<Rigidbody>();
            var receiver = c.GetComponent<Damage_Control_00_Base_CS>();
            if (body == null && receiver == null) continue;
            if (!Line_Of_Blast(c, origin, radius, out float distance)) continue;
            float loss = (radius - distance) / radius;
            loss = Maths.Clamp01(loss * loss);
            if (body != null)
            {
                var dir = Maths.NormalizedOrZero(c.Transform.Position - origin);
                if (dir == Vector3.Zero) dir = Vector3.UnitY;
                body.AddForce(dir * (Explosion_Force * loss));
            }
            if (receiver != null) Keep_Nearest(receiver, loss, c);
        }
        float total = 0f;
        var journal = GameJournal.Of(Engine);
        foreach (var (receiver, loss, c) in blastVictims)
        {
            float damage = Finite(loss * Attack_Point);
            receiver.Get_Damage(damage, 1);
            total += damage;
            if (Debug_Flag) Log.Information("HE Damage " + damage + " on " + c.Name);
            ref var hit = ref journal.Add(JournalKind.Hit);
            Note(ref hit, c.GameObject, origin, 0f);
            hit.Part = receiver.GetType();
            hit.Amount = damage;
        }
        int count = blastVictims.Count;
        blastVictims.Clear();
        overlaps.Clear();
        return (count, total);
    }

    /// <summary>One entry per part of a tank (or per receiver on its own), through the collider nearest the blast.</summary>
    private void Keep_Nearest(Damage_Control_00_Base_CS receiver, float loss, Collider c)
    {
        for (int i = 0; i < blastVictims.Count; i++)
        {
            if (!blastVictims[i].receiver.Same_Part(receiver)) continue;
            if (loss > blastVictims[i].loss) blastVictims[i] = (receiver, loss, c);
            return;
        }
        blastVictims.Add((receiver, loss, c));
    }

    /// <summary>
    /// Whether the blast reaches a collider: a ray toward its nearest point must meet it first, or
    /// meet another collider of the same body or tank first. Gives the distance it reached.
    /// </summary>
    private bool Line_Of_Blast(Collider c, Vector3 origin, float radius, out float distance)
    {
        var surface = ColliderGeometry.ClosestPoint(c, origin);
        distance = Vector3.Distance(surface, origin);
        // The blast starts on or in the collider.
        if (distance < 1e-3f) return true;
        // Aim a hair inside the surface, so a ray at an edge or corner does not slip past it.
        var target = surface + Maths.NormalizedOrZero(c.Transform.Position - surface) * 0.01f;
        if (!Physics.Raycast(origin, target - origin, out var hit, radius, Layer_Settings_CS.Layer_Mask)) return false;
        distance = hit.Distance;
        if (hit.Collider == c) return true;
        var body = c.AttachedRigidbody;
        if (body != null && hit.Collider.AttachedRigidbody == body) return true;
        var tank = TankRoot.Of(c.Transform);
        return tank != null && TankRoot.Of(hit.Collider.Transform) == tank;
    }
}
