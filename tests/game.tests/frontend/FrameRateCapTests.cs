using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Frontend;

/// <summary>The player's frame-rate cap as the game starts with it, through the menu, a battle and back.</summary>
public class FrameRateCapTests : IDisposable
{
    private readonly FrontendHost front = new();

    public void Dispose() => front.Dispose();

    private (int VSync, int Target) Timing => (front.Engine.Time.VSyncCount, front.Engine.Time.TargetFrameRate);

    private void Open(string scene)
    {
        front.Engine.Scenes.LoadScene(scene);
        front.Engine.Scenes.FinishPendingLoads();
        front.Host.Step(2);
    }

    [Theory]
    [InlineData(0, 1, -1, 0, 50)] // follow the display: the battle's own 50 frames a second, vertical sync off
    [InlineData(1, 0, 30, 0, 30)]
    [InlineData(2, 0, 60, 0, 60)]
    [InlineData(3, 0, 120, 0, 120)]
    [InlineData(4, 0, 144, 0, 144)]
    [InlineData(5, 0, -1, 0, -1)] // unlimited
    public void The_cap_holds_in_the_menu_in_a_battle_and_back_in_the_menu(int choice, int vsync, int target, int battleVSync, int battleTarget)
    {
        front.Prefs.SetInt(PlayerSettings.FrameRateCapKey, choice);
        PlayerSettings.Apply(front.Engine);
        Open("Menu");
        Assert.Equal((vsync, target), Timing);
        Open("Outpost_01_Battle");
        Assert.Equal((battleVSync, battleTarget), Timing);
        // Reloading the battle (the reload key) neither loses nor stacks the scene's own rate.
        front.Engine.Scenes.ReloadActiveScene();
        front.Engine.Scenes.FinishPendingLoads();
        front.Host.Step(2);
        Assert.Equal((battleVSync, battleTarget), Timing);
        Open("Menu");
        Assert.Equal((vsync, target), Timing);
    }
}
