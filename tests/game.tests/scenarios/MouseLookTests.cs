using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Scenarios;

/// <summary>
/// Every battle level played with keyboard and mouse as a person plays it: the captured mouse turns the
/// view by the player's sensitivity whatever the frame rate, a click fires one shell and turns nothing,
/// and a mouse held still turns nothing more.
/// </summary>
public class MouseLookTests
{
    public static TheoryData<int, float> Levels_And_Frame_Rates()
    {
        var data = new TheoryData<int, float>();
        for (int level = 1; level <= 12; level++)
        {
            // Each level at one of the two rates, the other rate on the next level: both rates meet every kind of level.
            data.Add(level, level % 2 == 1 ? 25f : 100f);
        }
        data.Add(1, 100f);
        data.Add(2, 25f);
        return data;
    }

    private const int Sensitivity = 150;

    [Theory]
    [MemberData(nameof(Levels_And_Frame_Rates))]
    public void The_mouse_turns_the_view_by_the_sensitivity_a_click_fires_once_and_stillness_turns_nothing(int level, float fps)
    {
        float degreesPerPixel = PlayerSettings.StandardMouseLookSpeed * Sensitivity / 100f;
        foreach (bool invert in new[] { false, true })
        {
            using var play = new PersonPlay(level.ToString(), 1f / fps, preferences: new Dictionary<string, int>
            {
                [PlayerSettings.LookSensitivityKey] = Sensitivity,
                [PlayerSettings.InvertLookKey] = invert ? 1 : 0,
            });
            play.Run(2f);
            Assert.True(play.Engine.Input.CursorCaptured, $"level {level}: the cursor is not captured in play");
            float yaw = play.View_Yaw, pitch = play.View_Pitch;

            // 200 px to the right and 40 px up, in small moves as a hand makes them.
            play.Play(Hands.Script(Hands.Move(0f, 200f, 40f)));
            play.Run(1.5f);
            float turned = Maths.DeltaAngle(yaw, play.View_Yaw);
            Assert.True(MathF.Abs(turned - 200f * degreesPerPixel) <= 0.01f * 200f * degreesPerPixel,
                $"level {level} at {fps} fps: 200 px turned the view {turned:0.00}°, not {200f * degreesPerPixel:0.00}°");
            float raised = play.View_Pitch - pitch;
            float expected = (invert ? -1f : 1f) * 40f * degreesPerPixel;
            Assert.True(MathF.Abs(raised - expected) <= 0.05f * MathF.Abs(expected),
                $"level {level} at {fps} fps, invert {invert}: 40 px up tilted the view {raised:0.00}°, not {expected:0.00}°");

            // Still: nothing more turns.
            float settled = play.View_Yaw, settledPitch = play.View_Pitch;
            play.Play("[]");
            play.Run(2f);
            Assert.True(PersonPlay.Angle_Between(settled, play.View_Yaw) < 0.05f, $"level {level}: the view coasted {Maths.DeltaAngle(settled, play.View_Yaw):0.000}°");
            Assert.True(MathF.Abs(play.View_Pitch - settledPitch) < 0.05f);

            if (invert) continue;
            // A left click fires exactly one shell and turns nothing.
            int shots = play.Player_Shots();
            play.Play(Hands.Script(Hands.Tap(0f, "Mouse0")));
            play.Run(1f);
            Assert.Equal(shots + 1, play.Player_Shots());
            Assert.True(PersonPlay.Angle_Between(settled, play.View_Yaw) < 0.05f, $"level {level}: the click turned the view");
            Assert.Empty(play.Log.At(LogLevel.Error));
        }
    }
}
