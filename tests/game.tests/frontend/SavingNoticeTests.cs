using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Frontend;

/// <summary>A purchase that cannot be written is never lost in silence: the player reads it on screen, and the log says it once.</summary>
public class SavingNoticeTests
{
    private static SavingNotice? Notice(Engine engine) => engine.FindObjectOfType<SavingNotice>();

    [Fact]
    public void A_purchase_the_store_cannot_write_puts_a_notice_on_screen_until_a_save_succeeds_again()
    {
        var dir = Path.Combine(Path.GetTempPath(), "saving-notice-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var rig = new MenuRig(prices: new[] { "0", "700", "1800" }, seed: p => p.SetInt(global::Menu.CashKey, 5000), dataDirectory: dir);
            SavingNotice.Watch(rig.Engine);
            Assert.True(rig.Prefs.CheckSaving());
            Assert.Null(Notice(rig.Engine));

            // Where every save writes its temporary file now stands a folder: the disk takes no save.
            Directory.CreateDirectory(rig.Prefs.File + ".tmp");
            rig.Menu.TankId = 1;
            rig.Menu.BuyTank();
            rig.Host.Step();
            var notice = Notice(rig.Engine);
            Assert.NotNull(notice);
            Assert.StartsWith(SavingNotice.Lead, notice.Shown);
            Assert.Contains("preferences.json' cannot be written", notice.Shown);
            Assert.Single(rig.Host.Warnings, w => w.StartsWith(SavingNotice.Lead, StringComparison.Ordinal));
            Assert.Equal(5000, rig.Reread().GetInt(global::Menu.CashKey));

            // It stays over the next scene, and the next failed save adds no second warning.
            rig.Menu.TankId = 2;
            rig.Menu.BuyTank();
            rig.Engine.Scenes.LoadScene(global::Menu.LoadingScene);
            rig.Engine.Scenes.FinishPendingLoads();
            rig.Host.Step();
            Assert.StartsWith(SavingNotice.Lead, Notice(rig.Engine)!.Shown);
            Assert.Single(rig.Host.Warnings, w => w.StartsWith(SavingNotice.Lead, StringComparison.Ordinal));

            Directory.Delete(rig.Prefs.File + ".tmp");
            rig.Prefs.SetInt(global::Menu.TankSelectedKey, 1);
            rig.Host.Step();
            Assert.Equal("", Notice(rig.Engine)!.Shown);
            // What was bought while the disk refused is written with the first save that succeeds.
            var stored = rig.Reread();
            Assert.Equal((5000 - 700 - 1800, 1, 1), (stored.GetInt(global::Menu.CashKey), stored.GetInt(global::Menu.TankUnlockedKey + "1"), stored.GetInt(global::Menu.TankUnlockedKey + "2")));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_game_started_on_a_data_folder_that_takes_no_writes_says_so_before_anything_is_bought()
    {
        Assert.True(Directory.Exists("/proc/self"), "the tests run on Linux, whose /proc takes no new file even from root");
        var capture = new CaptureLogSink();
        using var engine = Tankbattle.App.GameBootstrap.CreateEngine(new Tankbattle.App.GameBootstrap.Settings("/proc/self", 1, false, "none",
            Headless: true, LogToConsole: false, Capture: capture));
        Assert.Equal(SavingNotice.Lead + "the data folder '/proc/self' cannot be written", Notice(engine)!.Shown[..(SavingNotice.Lead.Length + 46)]);
        Assert.Single(capture.At(LogLevel.Warning), w => w.StartsWith(SavingNotice.Lead, StringComparison.Ordinal));
    }
}
