using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Campaign;

/// <summary>
/// Battle levels 3 to 7 played out by the autoplay: each is won by a player made strong and lost by
/// one made fragile, with the result canvas in the journal, no error and every tank's pose a number.
/// </summary>
[Trait(Tier.Key, Tier.Second)]
public class CampaignLevels03To07Tests
{
    public static TheoryData<int, string> Levels => new()
    {
        { 3, "Village_01_Battle" },
        { 4, "Forest_01_Battle" },
        { 5, "Valley_01_Battle" },
        { 6, "Canyon_01_Battle" },
        { 7, "Hills_01_Battle" },
    };

    /// <summary>Longest battle of these levels: the latest deadline, with a margin.</summary>
    private const float MaxSeconds = 340f;

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_strong_player_wins_the_level(int index, string scene) =>
        Assert.Equal("Victory_Canvas", Play(index, scene, attack: 25f, defence: 60f));

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_fragile_player_without_respawns_loses_the_level(int index, string scene) =>
        // Guns too weak to destroy anyone on the player's side, or its friends would clear the village alone.
        Assert.Equal("Defeat_Canvas", Play(index, scene, attack: 0.01f, defence: 0.002f, respawns: 0, friendsAttack: 0.01f));

    /// <summary>
    /// Once three of the village's tanks are down the last two leave their streets and come for the
    /// player wherever it waits, so the battle is not lost to the clock on tanks idling out of sight.
    /// </summary>
    [Fact]
    public void The_last_village_tanks_hunt_down_a_player_who_waits()
    {
        using var run = new SceneRun("Village_01_Battle", seed: 1);
        run.Engine.Find("Player_Tank")!.GetComponent<Special_Settings_CS>()!.Defence_Multiplier = 1000f;
        run.Run(1f);
        foreach (var name in new[] { "Friend_1", "Enemy_1", "Enemy_2", "Enemy_3" })
            run.Engine.Find(name)!.GetComponentInChildren<Damage_Control_Center_CS>(includeInactive: true)!.Receive_Damage(float.PositiveInfinity, 0, 0);
        var player = Hull(run, "Player_Tank");
        var hunters = new[] { Hull(run, "Enemy_4"), Hull(run, "Enemy_5") };
        const float Near = 50f;
        Assert.All(hunters, h => Assert.True(Vector3.Distance(h.Position, player.Position) > 1.5f * Near));
        run.Run(40f, until: () => hunters.All(h => Vector3.Distance(h.Position, player.Position) < Near));
        Assert.All(hunters, h => Assert.True(Vector3.Distance(h.Position, player.Position) < Near, $"{h.GameObject.Path} stays {Vector3.Distance(h.Position, player.Position):F0} m away"));
        Assert.Empty(run.Log.At(LogLevel.Error));
    }

    private static Transform Hull(SceneRun run, string tank) =>
        run.Engine.Find(tank)!.GetComponentInChildren<Drive_Control_CS>()!.Transform;

    /// <summary>The canvas of the level's one result, after checking the run stayed sound.</summary>
    private static string Play(int index, string scene, float attack, float defence, int? respawns = null, float? friendsAttack = null)
    {
        using var run = new SceneRun(scene, seed: 1, autoplay: true);
        // The menu opens a level by its index.
        Assert.Equal(scene, run.Engine.Content.Scenes.ByIndex(index)!.Name);
        var player = run.Engine.Find("Player_Tank")!.GetComponent<Special_Settings_CS>()!;
        // Read once at the battle's start, so set before the first frame.
        player.Attack_Multiplier = attack;
        player.Defence_Multiplier = defence;
        // A rebuilt tank is no longer the autoplay's, so a defeat with respawns left would wait on nobody.
        if (respawns is { } times) player.GetComponent<Respawn_Controller_CS>()!.Respawn_Times = times;
        if (friendsAttack is { } weak)
        {
            foreach (var id in run.Engine.FindObjectsOfType<ID_Settings_CS>().Where(i => i.Relationship == 0 && i.Tank_ID != 1))
                id.GetComponent<Special_Settings_CS>()!.Attack_Multiplier = weak;
        }
        var journal = GameJournal.Of(run.Engine);
        run.Run(MaxSeconds, until: () => journal.CountOf(JournalKind.Result) > 0);
        // A moment more: a second result must never follow the first.
        run.Run(2f);

        Assert.Empty(run.Log.At(LogLevel.Error));
        foreach (var id in run.Engine.FindObjectsOfType<ID_Settings_CS>())
        {
            var p = id.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{id.GameObject.Path} stands at {p}");
            foreach (var body in id.GameObject.GetComponentsInChildren<Rigidbody>())
                Assert.True(float.IsFinite(Vector3.Dot(body.Transform.Position, Vector3.One)), $"{body.GameObject.Path} stands at {body.Transform.Position}");
        }
        Assert.Equal(1, journal.CountOf(JournalKind.Result));
        for (int i = 0; i < journal.Count; i++)
        {
            if (journal[i].Kind == JournalKind.Result) return journal[i].Other!.Name;
        }
        return "";
    }
}
