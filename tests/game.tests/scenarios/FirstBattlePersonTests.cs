using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Scenarios;

/// <summary>Level 1 won by a person's hands: keys and mouse motion only, no clicks on paths and no computer help.</summary>
public class FirstBattlePersonTests
{
    [Fact]
    public void A_persons_keys_and_mouse_destroy_both_guards_and_reach_the_cleared_panel()
    {
        using var play = new PersonPlay("Outpost_01_Battle");
        // Written as a player plays it: look left and up onto the guard by the wall and fire; wait for
        // the second guard to come round the wall, look right onto it and fire each time the gun is loaded.
        play.Play(Hands.Script(
            Hands.Move(1f, -62f, 66f), Hands.Tap(4f, "Mouse0"),
            Hands.Move(15f, 129f, -6f), Hands.Tap(18f, "Mouse0"), Hands.Tap(21f, "Mouse0"), Hands.Tap(24f, "Mouse0"), Hands.Tap(27f, "Mouse0")));
        var panels = play.Engine.FindObjectOfType<GAmeUIScript>()!;
        Assert.True(play.RunUntil(() => panels.Ended, 40f), "the level did not end within 40 s");

        Assert.True(panels.LeveClear!.ActiveInHierarchy, "the level ended, but not on the cleared panel");
        int destroyed = play.Count(JournalKind.Destroyed, e => e.Tank != null && e.Tank.Name.StartsWith("Enemy_Light"));
        Assert.Equal(2, destroyed);
        Assert.Equal(0, play.Count(JournalKind.Destroyed, e => e.Tank == play.Player));
        // Every shot was the player's own click.
        Assert.InRange(play.Player_Shots(), 2, 5);
        Assert.False(play.Engine.Input.CursorCaptured, "the cleared panel must free the cursor");
        Assert.Empty(play.Log.At(LogLevel.Error));
    }
}
