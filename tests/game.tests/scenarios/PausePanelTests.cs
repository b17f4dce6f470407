using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Scenarios;

/// <summary>Escape and P pause a battle and the exercise alike, the panel says so and frees the cursor, and Quit asks first.</summary>
public class PausePanelTests
{
    [Theory]
    [InlineData("Exercise")]
    [InlineData("1")]
    public void Escape_pauses_with_the_panel_and_a_free_cursor_and_quit_asks_before_closing(string scene)
    {
        using var play = new PersonPlay(scene);
        play.Run(1f);
        var controller = Game_Controller_CS.Instance!;
        var panel = play.Engine.Find("/Battle_Result")!.Transform.Find("Pause_Canvas/Panel")!.GameObject;
        var question = panel.Transform.Find("Quit_Confirm")!.GameObject;
        Assert.True(play.Engine.Input.CursorCaptured);

        play.Play(Hands.Script(Hands.Tap(0f, "Escape")));
        play.Run(0.5f);
        Assert.True(controller.Is_Paused);
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal("PAUSED", panel.Transform.Find("Title")!.GameObject.GetComponent<Text>()!.Value);
        Assert.False(play.Engine.Input.CursorCaptured);
        Assert.True(play.Engine.Input.CursorVisible);

        // Quit asks; Cancel takes the question away and leaves the battle paused.
        play.Play("""[{"t": 0, "click": "/Battle_Result/Pause_Canvas/Panel/Quit"}]""");
        play.Run(0.5f);
        Assert.True(question.ActiveInHierarchy);
        Assert.False(play.Engine.Application.QuitRequested);
        play.Play("""[{"t": 0, "click": "/Battle_Result/Pause_Canvas/Panel/Quit_Confirm/Cancel"}]""");
        play.Run(0.5f);
        Assert.False(question.ActiveInHierarchy);
        Assert.True(controller.Is_Paused);

        // Escape again resumes and captures the cursor; P pauses too, and the question is gone for good.
        play.Play(Hands.Script(Hands.Tap(0f, "Escape"), Hands.Tap(1f, "P")));
        play.Run(0.5f);
        Assert.False(controller.Is_Paused);
        Assert.True(play.Engine.Input.CursorCaptured);
        play.Run(1f);
        Assert.True(controller.Is_Paused);
        Assert.False(question.ActiveInHierarchy);

        play.Play("""[{"t": 0, "click": "/Battle_Result/Pause_Canvas/Panel/Quit"}, {"t": 0.5, "click": "/Battle_Result/Pause_Canvas/Panel/Quit_Confirm/Confirm"}]""");
        play.Run(1f);
        Assert.True(play.Engine.Application.QuitRequested);
        Assert.Empty(play.Log.At(LogLevel.Error));
    }

    /// <summary>Every battle level pauses with its panel on screen, not a frozen battle with nothing to say so.</summary>
    [Fact]
    public void Every_battle_level_shows_its_pause_panel()
    {
        var missing = new List<string>();
        for (int level = 1; level <= 12; level++)
        {
            using var play = new PersonPlay(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            play.Run(0.5f);
            play.Play(Hands.Script(Hands.Tap(0f, "Escape")));
            play.Run(0.5f);
            var panel = play.Engine.Find("/Battle_Result")?.Transform.Find("Pause_Canvas/Panel")?.GameObject;
            if (!Game_Controller_CS.Instance!.Is_Paused || panel == null || !panel.ActiveInHierarchy) missing.Add($"level {level}");
        }
        Assert.Empty(missing);
    }
}
