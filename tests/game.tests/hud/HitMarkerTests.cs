/*
 * Tests the hit marker without firing a shell. The constructor builds a canvas with the mark and
 * its word, a player tank with ID 1 that carries the marker, an enemy tank with ID 2 and a loose
 * plate that belongs to no tank. Hit and Destroyed write journal entries by hand; after the next
 * step of the host the tests read the word, the images and the count of marks.
 */
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>What the hit marker says for each of the player's strikes, read from the journal as the shells write it.</summary>
public class HitMarkerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly UI_Hit_Marker_Control_CS marker;
    private readonly Image mark;
    private readonly Text word;
    private readonly GameObject enemy;
    private readonly GameObject plate;

    public HitMarkerTests()
    {
        var e = host.Engine;
        e.BeginBuild();
        var canvas = e.CreateObject("HUD");
        canvas.AddComponent<Canvas>();
        var m = e.CreateObject("Hit_Marker", canvas.Transform);
        mark = m.AddComponent<Image>();
        word = e.CreateObject("Word", m.Transform).AddComponent<Text>();
        var player = e.CreateObject("Player");
        player.AddComponent<ID_Settings_CS>().Tank_ID = 1;
        marker = e.CreateObject("MainBody", player.Transform).AddComponent<UI_Hit_Marker_Control_CS>();
        enemy = e.CreateObject("Enemy");
        enemy.AddComponent<ID_Settings_CS>().Tank_ID = 2;
        e.CreateObject("Glacis", enemy.Transform);
        plate = e.CreateObject("Plate");
        e.EndBuild();
        host.Step();
        // The marker's tank is selected after a first frame has run, and one more frame passes
        // before a test writes a strike.
        player.BroadcastMessage("Selected", true);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Add hands back a reference into the journal, and the fields are set through it. Dropping ref
    /// here would fill in a copy if the entry is a struct, and the marker would read an empty
    /// strike.
    /// </summary>
    private ref JournalEntry Hit(int shooter, GameObject struck, float damage, int shellType = 0, float incidence = 20f)
    {
        ref var e = ref GameJournal.Of(host.Engine).Add(JournalKind.Hit);
        e.TankId = shooter;
        e.Other = struck;
        e.Amount = damage;
        e.Number = shellType;
        e.Angle = incidence;
        return ref e;
    }

    private void Destroyed(GameObject tank)
    {
        ref var e = ref GameJournal.Of(host.Engine).Add(JournalKind.Destroyed);
        e.Tank = tank;
    }

    /// <summary>
    /// Columns are the thing struck, damage, shell type, angle of incidence, whether the tank is
    /// destroyed, and the expected word. On a tank, 250 damage at 30 degrees is a "Hit", 40 at 75
    /// degrees a "Ricochet", and 0 at 85 degrees "No damage".
    /// </summary>
    public static TheoryData<string, float, int, float, bool, string> Strikes() => new()
    {
        { "a plate", 300f, 0, 10f, false, "Hit" },
        { "a tank", 250f, 0, 30f, false, "Hit" },
        { "a tank", 40f, 0, 75f, false, "Ricochet" },
        { "a tank", 0f, 0, 85f, false, "No damage" },
        { "a tank", 90f, 1, 0f, false, "Hit" },
        { "a tank", 600f, 0, 10f, true, "Destroyed" },
    };

    [Theory]
    [MemberData(nameof(Strikes))]
    public void Each_strike_of_the_players_shot_shows_its_word_at_the_ring_and_fades(string what, float damage, int shell, float incidence, bool destroys, string expected)
    {
        var struck = what == "a plate" ? plate : enemy.Transform.Find("Glacis")!.GameObject;
        // The destruction is journalled ahead of the hit that caused it, and both fall in the same
        // frame.
        if (destroys) Destroyed(enemy);
        Hit(1, struck, damage, shell, incidence);
        host.Step();
        Assert.Equal(expected, marker.Shown_Word);
        Assert.Equal(expected, word.Value);
        Assert.True(mark.Enabled && word.Enabled);
        // A tenth of a second past the show time, so the last frame of the fade is over.
        host.Run(marker.Show_Time + 0.1f);
        Assert.Null(marker.Shown_Word);
        Assert.False(mark.Enabled || word.Enabled);
    }

    [Fact]
    public void A_burst_over_several_parts_is_one_mark_with_its_most_telling_word_and_other_shooters_make_none()
    {
        Hit(2, enemy.Transform.Find("Glacis")!.GameObject, 300f);
        host.Step();
        Assert.Null(marker.Shown_Word);
        // Three strikes land in one frame, and the one that did damage is in the middle: taking
        // simply the first or the last would give the wrong word. The count of 1 also shows that
        // the other shooter's hit made no mark.
        Hit(1, enemy.Transform.Find("Glacis")!.GameObject, 0f, 1, 0f);
        Hit(1, enemy.Transform.Find("Glacis")!.GameObject, 120f, 1, 0f);
        Hit(1, plate, 0f, 1, 0f);
        host.Step();
        Assert.Equal(("Hit", 1), (marker.Shown_Word, marker.Marks));
    }
}
