/*
 * Hits from the receivers arrive in Receive_Damage, which routes them by part type to the hull, a
 * turret or a track and checks them against that part's threshold. Losing the hull or turret 0
 * kills the tank: isDead is set, the remaining turrets are destroyed, and the wreck is announced
 * by a broadcast that the receivers answer. A broken track stays out until a coroutine has
 * refilled it. Initialize must run before a track breaks, since it stores the full values a repair
 * returns to.
 */
using System.Collections;
using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Keeps the tank's hit points: the hull, each turret and both tracks. Receivers on the colliders
/// forward their hits here; when a part runs out it is destroyed, and the hull's end makes a wreck.
/// </summary>
public class Damage_Control_Center_CS : Component
{
    [Designer("Hull hit points. Multiplied once by the tank's defence multiplier.")]
    public float MainBody_HP = 1000f;
    [Designer("Left track hit points.")]
    public float Left_Track_HP = 1000f;
    [Designer("Right track hit points.")]
    public float Right_Track_HP = 1000f;
    [Designer("Hull hits below this damage are ignored.")]
    public float MainBody_Damage_Threshold = 100f;
    [Designer("Track hits below this damage are ignored.")]
    public float Track_Damage_Threshold = 50f;
    [Designer("Broken tracks repair themselves (only on tanks with static or scrolling tracks).")]
    public bool Repairable_Track = true;
    [Designer("Duration of a track repair.")]
    public float Track_Repairing_Time = 20f;
    [Designer("Hull speed above which a repair starts over.")]
    public float Track_Repairing_Velocity_Limit = 0.5f;
    [Designer("Effect created when the tank is destroyed.")]
    public Template? Destroyed_Effect;
    [Designer("Position of that effect relative to the hull, along the hull's right, up and forward axes.")]
    public Vector3 Destroyed_Effect_Offset;
    [Designer("Number of turret entries as entered in the content; at run time the length of Turret_Props counts.")]
    public int Turret_Num = 1;
    /// <summary>
    /// The entries are structs, so a change must be made on a copy and written back to the list. A
    /// null turretBaseTransform marks a turret as gone.
    /// </summary>
    [Designer("One record per turret, index 0 the main turret. Must hold at least one record.")]
    public List<TurretDamageControlProp> Turret_Props = new();

    [RuntimeState]
    public float Initial_Body_HP;
    [RuntimeState]
    public float Initial_Turret_HP;
    [RuntimeState]
    public float Initial_Left_Track_HP;
    [RuntimeState]
    public float Initial_Right_Track_HP;
    [RuntimeState]
    public Transform? bodyTransform;
    [RuntimeState]
    public AI_CS? aiScript;
    [RuntimeState]
    public bool isDead;

    private Rigidbody? bodyRigidbody;
    private bool initialized;
    // A side stays out of the fight from its break until its repair ends, so no second break or repair starts.
    private bool leftOut, rightOut;
    private bool turretIndexReported;

    /// <summary>True while a side is broken or under repair.</summary>
    public bool Is_Track_Out(bool isLeft) => isLeft ? leftOut : rightOut;

    protected override void Start() => Initialize();

    /// <summary>A content fault of an object: a damage centre without its main turret's entry. Null when sound.</summary>
    public static string? Content_Fault(GameObject go) =>
        go.GetComponent<Damage_Control_Center_CS>() is { Turret_Props.Count: 0 } ? EmptyTurretsText : null;

    private const string EmptyTurretsText = "'Turret_Props' is empty; the tank needs at least its main turret's entry.";

    private void Selected(bool isSelected)
    {
        if (isSelected) UI_HP_Bars_Self_CS.Instance?.Get_Damage_Script(this);
    }

    public void Initialize()
    {
        // A second run would record worn-down hit points as the full ones.
        if (initialized) return;
        initialized = true;
        bodyTransform = Transform;
        bodyRigidbody = GetComponent<Rigidbody>();
        if (Turret_Props.Count == 0) Log.Error($"'Damage_Control_Center_CS' on {GameObject.Path}: {EmptyTurretsText}");
        Initial_Body_HP = MainBody_HP;
        Initial_Turret_HP = Turret_Props.Count > 0 ? Turret_Props[0].hitPoints : 0f;
        Initial_Left_Track_HP = Left_Track_HP;
        Initial_Right_Track_HP = Right_Track_HP;
    }

    /// <summary>
    /// Scales the hull's and every turret's hit points. Applied before or after the initial values
    /// were taken, the bars read full at the start either way.
    /// </summary>
    public void Apply_Defence_Multiplier(float multiplier)
    {
        MainBody_HP *= multiplier;
        for (int i = 0; i < Turret_Props.Count; i++)
        {
            var prop = Turret_Props[i];
            prop.hitPoints *= multiplier;
            Turret_Props[i] = prop;
        }
        // Before Initialize has run, it will copy the scaled values itself; afterwards the stored
        // ones need the same factor. With 1000 points and a factor of 1.5, both orders end at 1500
        // of 1500. Tracks are not scaled.
        if (!initialized) return;
        Initial_Body_HP *= multiplier;
        Initial_Turret_HP *= multiplier;
    }

    /// <summary>Applies one hit to a part (0 hull, 1 turret, 2 track piece, 3 track collider); true when it destroyed the part.</summary>
    public bool Receive_Damage(float damage, int type, int index)
    {
        // Comes before the threshold checks, so even a hit that does no damage wakes the AI.
        if (aiScript != null) aiScript.StartCoroutine("Wake_Up_Timer");
        // NaN would slip past the threshold comparisons and a negative value could add hit points.
        // Infinity stays, as the rollover check and torn track joints use it to destroy a part
        // outright.
        if (float.IsNaN(damage) || damage < 0f) damage = 0f;
        switch (type)
        {
            case 2:
            case 3:
                return Track_Damage(damage, index);
            case 1:
                return Turret_Damage(damage, index);
            case 0:
                // A hit equal to the threshold counts: at 100, damage of 99 is ignored and 100 is
                // taken off in full.
                if (isDead || damage < MainBody_Damage_Threshold) return false;
                MainBody_HP = Subtract(MainBody_HP, damage);
                if (MainBody_HP > 0f) return false;
                MainBody_Destroyed();
                return true;
            default:
                return false;
        }
    }

    private static float Subtract(float hitPoints, float damage) => MathF.Max(0f, hitPoints - damage);

    private bool Track_Damage(float damage, int index)
    {
        if (damage < Track_Damage_Threshold || index is < 0 or > 1) return false;
        bool isLeft = index == 0;
        // During a repair the hit points climb above zero again, so the checks below would not
        // keep hits out by themselves.
        if (Is_Track_Out(isLeft)) return false;
        if (isLeft)
        {
            if (Left_Track_HP <= 0f) return false;
            Left_Track_HP = Subtract(Left_Track_HP, damage);
            if (Left_Track_HP > 0f) return false;
        }
        else
        {
            if (Right_Track_HP <= 0f) return false;
            Right_Track_HP = Subtract(Right_Track_HP, damage);
            if (Right_Track_HP > 0f) return false;
        }
        Track_Destroyed(isLeft);
        return true;
    }

    private bool Turret_Damage(float damage, int index)
    {
        // As uint a negative index becomes a huge number, so one comparison rejects both ends.
        if ((uint)index >= (uint)Turret_Props.Count)
        {
            if (!turretIndexReported) Log.Error($"'Damage_Control_Center_CS' on {GameObject.Path}: a turret receiver names turret {index}, but 'Turret_Props' holds {Turret_Props.Count}.");
            turretIndexReported = true;
            return false;
        }
        var prop = Turret_Props[index];
        if (isDead || prop.turretBaseTransform == null || damage < prop.damageThreshold) return false;
        prop.hitPoints = Subtract(prop.hitPoints, damage);
        Turret_Props[index] = prop;
        if (prop.hitPoints > 0f) return false;
        // Losing the main turret kills the whole tank, whatever the hull has left; any other
        // turret is lost alone.
        if (index == 0) MainBody_Destroyed();
        else Turret_Destroyed(index);
        return true;
    }

    private void MainBody_Destroyed()
    {
        if (isDead) return;
        // Set before the turrets fall and the messages go out, so a hit or a second call arriving
        // meanwhile cannot destroy the tank again.
        isDead = true;
        MainBody_HP = 0f;
        var root = TankRoot.Of(Transform) ?? Transform.Parent ?? Transform;
        root.GameObject.Tag = "Finish";
        // Runs before the broadcast below. Turrets already lost return at once because their base
        // is null, and those blown off now hang from the root, so the broadcast still reaches
        // them.
        for (int i = 0; i < Turret_Props.Count; i++) Turret_Destroyed(i);
        if (Destroyed_Effect != null)
        {
            var o = Destroyed_Effect_Offset;
            var position = Transform.Position + Transform.Right * o.X + Transform.Up * o.Y + Transform.Forward * o.Z;
            Engine.Content.Instantiate(Destroyed_Effect, position, Transform.Rotation, Transform);
        }
        Note(JournalKind.Destroyed, root.GameObject, 0);
        root.GameObject.BroadcastMessage("MainBody_Destroyed_Linkage");
        StartCoroutine(Disable_MainBody_Constraints());
    }

    /// <summary>The wreck may tip and roll freely, from the step after its death.</summary>
    private IEnumerator Disable_MainBody_Constraints()
    {
        yield return WaitForPhysicsStep.Instance;
        if (bodyRigidbody != null) Body_Freezes.Release_All(bodyRigidbody);
    }

    private void Turret_Destroyed(int index)
    {
        var prop = Turret_Props[index];
        var turretBase = prop.turretBaseTransform;
        if (turretBase == null) return;
        // The entry is cleared before the message goes out, so hits and repeated calls find no
        // base; the local variable keeps it for the steps below.
        prop.hitPoints = 0f;
        prop.turretBaseTransform = null;
        Turret_Props[index] = prop;
        if (prop.destroyedEffect != null) Engine.Content.Instantiate(prop.destroyedEffect, turretBase.Position, turretBase.Rotation, turretBase);
        var root = TankRoot.Of(Transform) ?? Transform.Parent ?? Transform;
        Note(JournalKind.Turret_Lost, root.GameObject, index);
        turretBase.GameObject.BroadcastMessage("Turret_Destroyed_Linkage");
        if (!prop.blowOff) return;
        var body = turretBase.GameObject.AddComponent<Rigidbody>();
        body.Mass = prop.mass;
        float x = Random.Range(-2f, 2f);
        float z = Random.Range(-2f, 2f);
        // The impulse grows with the mass, so light and heavy turrets alike gain 5 to 15 units of
        // speed: a mass of 100 gets 500 to 1500.
        float f = Random.Range(prop.mass * 5f, prop.mass * 15f);
        body.AddForceAtPosition(turretBase.Up * f, turretBase.Position + new Vector3(x, 0f, z), ForceMode.Impulse);
        turretBase.SetParent(root);
    }

    private void Track_Destroyed(bool isLeft)
    {
        // Set before the broadcast and cleared only in Track_Repaired, so a track that gets no
        // repair stays out for good.
        if (isLeft) leftOut = true;
        else rightOut = true;
        Note(JournalKind.Track_Broken, TankRoot.Of(Transform)?.GameObject, isLeft ? 0 : 1);
        GameObject.BroadcastMessage("Track_Destroyed_Linkage", isLeft);
        // Tanks whose tracks are chains of physics pieces lose them for good.
        if (Repairable_Track && GetComponentInChildren<Damage_Control_03_Physics_Track_Piece_CS>(includeInactive: true) == null)
            StartCoroutine(Track_Repairing(isLeft));
    }

    /// <summary>The side's bar fills while the hull stands still; moving faster than the limit starts over.</summary>
    private IEnumerator Track_Repairing(bool isLeft)
    {
        float count = 0f;
        float full = isLeft ? Initial_Left_Track_HP : Initial_Right_Track_HP;
        while (count < Track_Repairing_Time)
        {
            count += Time.DeltaTime;
            // With a full value of 1000 and a repair time of 20 seconds, 5 seconds at rest give
            // 250 points; one frame above the limit puts count and bar back to 0.
            if (bodyRigidbody != null && bodyRigidbody.Velocity.Length() > Track_Repairing_Velocity_Limit) count = 0f;
            float hp = Track_Repairing_Time > 0f ? full * MathF.Min(1f, count / Track_Repairing_Time) : full;
            if (isLeft) Left_Track_HP = hp;
            else Right_Track_HP = hp;
            yield return null;
        }
        // Also covers a repair time of 0 or less, for which the loop never runs.
        if (isLeft) Left_Track_HP = full;
        else Right_Track_HP = full;
        // If the tank died during the repair, the bar is full but the side stays out and no
        // message is sent.
        if (!isDead) Track_Repaired(isLeft);
    }

    private void Track_Repaired(bool isLeft)
    {
        if (isLeft) leftOut = false;
        else rightOut = false;
        Note(JournalKind.Track_Repaired, TankRoot.Of(Transform)?.GameObject, isLeft ? 0 : 1);
        GameObject.BroadcastMessage("Track_Repaired_Linkage", isLeft);
    }

    private void Note(JournalKind kind, GameObject? tank, int number)
    {
        // The reference points at the journal's own entry, so the assignments below fill it in
        // place.
        ref var e = ref GameJournal.Of(Engine).Add(kind);
        e.Tank = tank;
        // The id is 0 when there is no tank or it has no ID_Settings_CS.
        e.TankId = tank?.GetComponent<ID_Settings_CS>()?.Tank_ID ?? 0;
        e.Number = number;
        e.Point = Transform.Position;
    }

    /// <summary>
    /// Until this is called with a script, aiScript is null and hits wake no AI.
    /// </summary>
    private void Get_AI_CS(AI_CS aiScript) => this.aiScript = aiScript;
}
