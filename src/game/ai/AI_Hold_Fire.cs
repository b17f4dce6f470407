using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Whether a tank told to hold its fire (its settings' Hold_Fire_Distance above 0) has been provoked:
/// an enemy tank the headquarters knows has come within that distance, a shot has been fired, or this
/// tank has been hit. A provoked tank stays provoked; until then its brain may watch but never shoot.
/// </summary>
public sealed class AI_Hold_Fire
{
    private readonly AI_CS brain;
    private readonly GameJournal journal;
    private readonly ID_Settings_CS? identity;

    // Journal records already listened to: every launched shell is recorded there, so that is where gunfire is heard.
    private long heard;

    public AI_Hold_Fire(AI_CS brain)
    {
        this.brain = brain;
        journal = GameJournal.Of(brain.Engine);
        heard = journal.Total;
        identity = brain.Top.GameObject.GetComponent<ID_Settings_CS>();
    }

    public bool Provoked { get; private set; }

    /// <summary>Looks for a provocation once more; true while the fire is still held.</summary>
    public bool Holds(float distance)
    {
        if (Provoked) return false;
        bool shot = Shot_Heard();
        if (shot || brain.Wakeful_Flag || Enemy_Within(distance)) Provoked = true;
        return !Provoked;
    }

    /// <summary>Any shot since the last look; a tank that holds its fire fires none itself.</summary>
    private bool Shot_Heard()
    {
        bool heardOne = false;
        for (int i = journal.IndexOf(heard); i < journal.Count; i++)
        {
            if (journal[i].Kind == JournalKind.Fired) heardOne = true;
        }
        heard = journal.Total;
        return heardOne;
    }

    private bool Enemy_Within(float distance)
    {
        var headquarters = AI_Headquaters_CS.Instance;
        if (headquarters == null || !headquarters.IsAlive) return false;
        if (identity == null || !identity.IsAlive) return false;
        var enemies = identity.Relationship switch
        {
            0 => headquarters.Hostile_Tanks_List,
            1 => headquarters.Friendly_Tanks_List,
            _ => null,
        };
        if (enemies == null) return false;
        var here = brain.Transform.Position;
        foreach (var enemy in enemies)
        {
            if (enemy != null && enemy.Is_Alive_Tank && Vector3.Distance(enemy.Body_Transform!.Position, here) < distance) return true;
        }
        return false;
    }
}
