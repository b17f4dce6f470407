using System.Collections;
using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Decides what follows a tank's destruction: a rebuild from its template at a free spawn point, a
/// limited number of times, or the removal of the wreck. The top object, and with it the tank's
/// identity and multipliers, stays; everything below it is replaced.
/// </summary>
public class Respawn_Controller_CS : Component
{
    /// <summary>Radius around a spawn point that must be free of living tanks, metres.</summary>
    public const float Detect_Radius = 5f;

    [Designer("The tank template that a respawn instantiates (normally the tank's own template).")]
    public Template? This_Prefab;
    [Designer("Respawns left; each respawn uses one.")]
    public int Respawn_Times;
    [Designer("Seconds between destruction and the automatic respawn.")]
    public float Auto_Respawn_Interval = 10f;
    [Designer("Without respawns left, remove the wreck after Remove_Interval.")]
    public bool Remove_After_Death;
    [Designer("Seconds between destruction and removal.")]
    public float Remove_Interval = 30f;
    [Designer("Optional parent whose children are candidate spawn points.")]
    public Transform? Respawn_Point_Pack;
    [Designer("Optional tank to keep away from: the spawn point farthest from it is chosen.")]
    public Transform? Respawn_Target;

    private Transform? thisTransform;
    private bool isAutoRespawning;
    private Vector3 respawnPos;
    private Quaternion respawnRot = Quaternion.Identity;
    private Transform[] respawnPoints = Array.Empty<Transform>();
    private bool isAnyTankRemoved;
    // Only the registry's word makes a tank the player's; until then it may be removed like any other.
    private bool isSelected;
    // Set from the moment a respawn is asked for until the tank stands rebuilt, so no second rebuild starts.
    private bool isRespawning;
    private bool isRemoving;
    // Set when the tank is actually taken away, so several removals asked for remove it once.
    private bool isRemoved;
    private readonly List<Collider> overlaps = new();

    /// <summary>
    /// A content fault of an object: respawns promised with no template to rebuild from. A spawn event
    /// sets both when it makes the tank; a tank placed any other way would log an error at each death instead.
    /// </summary>
    public static string? Content_Fault(GameObject go) =>
        go.GetComponent<Respawn_Controller_CS>() is { Respawn_Times: > 0, This_Prefab: null } r
            ? $"Respawn_Times is {r.Respawn_Times}, but 'This_Prefab' names no template to respawn from."
            : null;

    /// <summary>True while a respawn is pending or under way.</summary>
    public bool Is_Respawning => isRespawning;

    /// <summary>True once the tank's removal has started.</summary>
    public bool Is_Removing => isRemoving;

    protected override void Start()
    {
        thisTransform = Transform;
        if (Respawn_Point_Pack == null) return;
        respawnPoints = Respawn_Point_Pack.Children.ToArray();
        if (respawnPoints.Length == 0)
            Log.Warning($"'Respawn_Controller_CS' on {GameObject.Path}: the 'Respawn_Point_Pack' {Respawn_Point_Pack.GameObject.Path} has no spawn points; the tank respawns where it stands.");
    }

    protected override void Update()
    {
        if (isSelected && General_Settings_CS.Allow_Manual_Respawn) Manual_Respawn();
    }

    private void Manual_Respawn()
    {
        if (Input.GetKeyDown(General_Settings_CS.Respawn_Key) && Respawn_Times >= 1 && !isAutoRespawning) Respawn();
    }

    /// <summary>Rebuilds the tank as soon as its spawn point is free; ignored while a respawn is pending.</summary>
    public void Respawn()
    {
        if (isRespawning || isRemoving) return;
        isRespawning = true;
        StartCoroutine(Check_Spawning_Point());
    }

    private IEnumerator Auto_Respawn()
    {
        isAutoRespawning = true;
        yield return new WaitForSeconds(Auto_Respawn_Interval);
        isAutoRespawning = false;
        StartCoroutine(Check_Spawning_Point());
    }

    private IEnumerator Check_Spawning_Point()
    {
        while (Detect_Tank())
        {
            yield return new WaitForSeconds(1f);
            yield return null;
        }
        if (isAnyTankRemoved)
        {
            // Removed wrecks disappear at the end of the frame.
            isAnyTankRemoved = false;
            yield return null;
        }
        Spawn_Tank();
        isRespawning = false;
    }

    /// <summary>Chooses the spawn point and tells whether it is occupied; wrecks that will not respawn are cleared away.</summary>
    private bool Detect_Tank()
    {
        if (Respawn_Target != null && Respawn_Target.GameObject != null && respawnPoints.Length > 0) Get_Farthest_Point();
        else Own_Pose();
        var ownRoot = TankRoot.Of(Transform);
        Physics.OverlapSphere(respawnPos, Detect_Radius, overlaps, Layer_Settings_CS.Detect_Body_Layer_Mask);
        bool occupied = false;
        foreach (var c in overlaps)
        {
            var root = TankRoot.Of(c.Transform);
            if (root == null || root == ownRoot || root.GameObject.CompareTag("Finish")) continue;
            occupied = true;
            break;
        }
        if (!occupied)
        {
            foreach (var c in overlaps)
            {
                var root = TankRoot.Of(c.Transform);
                if (root == null || root == ownRoot || !root.GameObject.CompareTag("Finish")) continue;
                var other = c.GameObject.GetComponentInParent<Respawn_Controller_CS>();
                if (other == null) continue;
                // A wreck that will respawn, or that may not be removed, keeps its place.
                if (other.Respawn_Times > 0 || !other.Request_Removal())
                {
                    occupied = true;
                    break;
                }
                isAnyTankRemoved = true;
            }
        }
        overlaps.Clear();
        return occupied;
    }

    private void Own_Pose()
    {
        var node = thisTransform ?? Transform;
        respawnPos = node.Position;
        respawnRot = node.Rotation;
    }

    private void Get_Farthest_Point()
    {
        var target = Respawn_Target!;
        var reference = target.GameObject.GetComponentInChildren<Rigidbody>();
        if (TankRoot.Is_Wreck(target) || reference == null)
        {
            Own_Pose();
            return;
        }
        var from = reference.Transform.Position;
        int best = 0;
        float farthest = 0f;
        for (int i = 0; i < respawnPoints.Length; i++)
        {
            float d = Vector3.Distance(respawnPoints[i].Position, from);
            if (d > farthest)
            {
                farthest = d;
                best = i;
            }
        }
        respawnPos = respawnPoints[best].Position;
        respawnRot = respawnPoints[best].Rotation;
    }

    private void Spawn_Tank()
    {
        if (This_Prefab == null)
        {
            Log.Error("'The prefab for respawning is not assigned.");
            return;
        }
        if (Respawn_Times <= 0) return;
        Respawn_Times--;
        var top = thisTransform ?? Transform;
        foreach (var child in top.Children.ToArray()) DestroyImmediate(child.GameObject);
        var instance = Engine.Content.Instantiate(This_Prefab, respawnPos, respawnRot);
        foreach (var child in instance.Transform.Children.ToArray()) child.SetParent(top);
        DestroyImmediate(instance);
        var root = TankRoot.Of(top) ?? top;
        root.GameObject.Tag = GameObject.Untagged;
        ref var e = ref GameJournal.Of(Engine).Add(JournalKind.Respawned);
        e.Tank = root.GameObject;
        e.TankId = root.GameObject.GetComponent<ID_Settings_CS>()?.Tank_ID ?? 0;
        e.Point = respawnPos;
        e.Count = Respawn_Times;
        SendMessage("Respawned");
    }

    /// <summary>
    /// Starts the tank's removal at once unless it is the player's; true when it goes (or is already
    /// going), so a tank is removed once however many of its colliders ask.
    /// </summary>
    public bool Request_Removal()
    {
        if (isSelected) return false;
        if (!isRemoved) StartCoroutine(Remove_Tank(0f));
        return true;
    }

    /// <summary>Removes the whole tank after the interval; the player's tank stays.</summary>
    public IEnumerator Remove_Tank(float interval)
    {
        if (isSelected || isRemoved) yield break;
        isRemoving = true;
        if (interval > 0f) yield return new WaitForSeconds(interval);
        if (isRemoved) yield break;
        if (isSelected)
        {
            isRemoving = false;
            yield break;
        }
        isRemoved = true;
        var root = TankRoot.Of(Transform) ?? Transform;
        ref var e = ref GameJournal.Of(Engine).Add(JournalKind.Removed);
        e.Tank = root.GameObject;
        e.TankId = root.GameObject.GetComponent<ID_Settings_CS>()?.Tank_ID ?? 0;
        e.Point = root.GameObject.GetComponentInChildren<Rigidbody>()?.Position ?? root.Position;
        SendMessage("Prepare_Removing");
        Destroy(root.GameObject);
    }

    private void Selected(bool isSelected) => this.isSelected = isSelected;

    private void Pause(bool isPaused) => Enabled = !isPaused;

    private void MainBody_Destroyed_Linkage()
    {
        if (isRespawning || isRemoving) return;
        if (Respawn_Times >= 1)
        {
            isRespawning = true;
            StartCoroutine(Auto_Respawn());
        }
        else if (Remove_After_Death)
        {
            StartCoroutine(Remove_Tank(Remove_Interval));
        }
    }
}
