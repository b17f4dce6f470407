/*
 * Tank helpers register through the static Instance into one of two lists picked by their
 * Relationship, and Update runs a timer that calls Give_Order. Each list is then matched against
 * the other: Assign_Target measures distances between hull bodies and hands the chosen helper to
 * the tank's brain. Instance is set in Awake, so a helper whose Start runs before that is not
 * registered.
 */
using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// The battle's headquarters: keeps both teams and, every order interval, gives each idle computer
/// tank the nearest enemy its eye can see. One per scene.
/// </summary>
public class AI_Headquaters_CS : Component
{
    public static AI_Headquaters_CS? Instance;

    [Designer("Seconds between order cycles.")]
    public float Order_Interval = 3f;

    [RuntimeState]
    public List<AI_Headquaters_Helper_CS> Friendly_Tanks_List = new();
    [RuntimeState]
    public List<AI_Headquaters_Helper_CS> Hostile_Tanks_List = new();
    [RuntimeState]
    public float orderCount;

    protected override void Awake()
    {
        if (Instance != null && Instance != this && Instance.IsAlive && Instance.GameObject.Scene == GameObject.Scene)
            Log.Error($"A second 'AI_Headquaters_CS' on '{GameObject.Path}': the scene has one already on '{Instance.GameObject.Path}'; this one takes over.");
        Instance = this;
    }

    protected override void OnDestroy()
    {
        // Only the current holder clears the reference, so destroying a replaced headquarters
        // leaves its successor reachable.
        if (Instance == this) Instance = null;
    }

    public void Receive_Helpers(AI_Headquaters_Helper_CS helper)
    {
        var list = List_Of(helper.Relationship);
        if (list != null && !list.Contains(helper)) list.Add(helper);
    }

    public void Remove_From_List(AI_Headquaters_Helper_CS helper) => List_Of(helper.Relationship)?.Remove(helper);

    /// <summary>
    /// A Relationship other than 0 or 1, such as the helper's -1 without an identity, has no list,
    /// so adding and removing do nothing.
    /// </summary>
    private List<AI_Headquaters_Helper_CS>? List_Of(int relationship) => relationship switch
    {
        0 => Friendly_Tanks_List,
        1 => Hostile_Tanks_List,
        _ => null,
    };

    protected override void Update()
    {
        orderCount += Time.DeltaTime;
        if (orderCount > Order_Interval)
        {
            // The overshoot is dropped: at an interval of 3, a count of 3.02 restarts from 0, not
            // 0.02.
            orderCount = 0f;
            Give_Order();
        }
    }

    public void Give_Order()
    {
        Assign_Target(Friendly_Tanks_List, Hostile_Tanks_List);
        Assign_Target(Hostile_Tanks_List, Friendly_Tanks_List);
    }

    private static void Assign_Target(List<AI_Headquaters_Helper_CS> ownTeam, List<AI_Headquaters_Helper_CS> enemyTeam)
    {
        for (int i = 0; i < ownTeam.Count; i++)
        {
            var own = ownTeam[i];
            if (own == null || !own.Is_Alive_Tank) continue;
            var ai = own.AI_Script;
            if (ai == null || !ai.IsAlive || ai.Settings_Script == null) continue;
            if (ai.Is_Sharing_Target || ai.Settings_Script.No_Attack || ai.Detect_Flag) continue;
            var ownBody = own.Body_Transform!.Position;
            float best = float.PositiveInfinity;
            AI_Headquaters_Helper_CS? chosen = null;
            for (int j = 0; j < enemyTeam.Count; j++)
            {
                var enemy = enemyTeam[j];
                if (enemy == null || !enemy.Is_Alive_Tank) continue;
                float d = Vector3.Distance(ownBody, enemy.Body_Transform!.Position);
                // A wakeful brain ignores the radius. Otherwise, with radius 512, an enemy at 600
                // is skipped and one at 300 goes on to the check. Equal distances pass, so the
                // later entry wins a tie.
                if (!(d <= best) || (!ai.Wakeful_Flag && !(d <= ai.Settings_Script.Visibility_Radius))) continue;
                // A refusal leaves best unchanged, so a farther enemy can still be chosen.
                if (!ai.Check_for_Assigning(enemy)) continue;
                best = d;
                chosen = enemy;
            }
            if (chosen != null) ai.Set_Target(chosen);
        }
    }
}
