/*
 * Runs the advert timer, the checkpoint and the offline provider in a headless engine. The
 * constructor hands the engine a counting provider before a test creates a timer, so
 * initialisations, loads and shows can be read as plain numbers. Game time moves only as a test
 * steps or runs the host, which lets the tests stop just before and just after a moment that
 * matters. The offline provider is tested on its own, against the same engine's clock.
 */
using Tankbattle.Game.Tests;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Frontend;

public class AdvertTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly CountingAdverts adverts = new();

    public AdvertTests() => host.Engine.Adverts = adverts;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Runs one frame after adding the component, because the first test reads the start flag and
    /// the initialisation count straight afterwards.
    /// </summary>
    private StartAdsTimer Timer()
    {
        var t = host.Engine.CreateObject("Ads").AddComponent<StartAdsTimer>();
        host.Step();
        return t;
    }

    [Fact]
    public void The_timer_initialises_once_and_checks_2_seconds_after_ready_then_every_150()
    {
        var timer = Timer();
        Assert.True(timer.start);
        Assert.Equal(1, adverts.Initialisations);
        // 1.9 s stays short of the 2 second delay and 0.2 s more crosses it. The count is then
        // just under 150, so 149 s brings no load and another 1.2 s does.
        host.Run(1.9f);
        Assert.Equal(0, adverts.Loads);
        host.Run(0.2f);
        Assert.Equal(1, adverts.Loads);
        Assert.InRange(timer.adTimeOut, 149.5f, 150f);
        host.Run(149f);
        Assert.Equal(1, adverts.Loads);
        adverts.Loaded = true;
        host.Run(1.2f);
        // A loaded advert is only reported; the timer never shows one itself.
        Assert.Equal((1, 0), (adverts.Loads, adverts.Shows));
        Assert.Equal(0, timer.counter);
    }

    [Fact]
    public void The_timer_stands_still_while_the_game_is_paused()
    {
        Timer();
        host.Engine.Time.TimeScale = 0f;
        host.Run(10f);
        Assert.Equal(0, adverts.Loads);
    }

    [Fact]
    public void Two_timers_in_the_first_scene_leave_exactly_one_running()
    {
        var a = host.Engine.CreateObject("Ads").AddComponent<StartAdsTimer>();
        var b = host.Engine.CreateObject("Ads2").AddComponent<StartAdsTimer>();
        host.Step(2);
        Assert.Equal(1, new[] { a, b }.Count(t => t.IsAlive));
        Assert.True(a.IsAlive);
        // 2.1 s crosses the 2 second delay, so a single load shows that the surplus timer did not
        // count along.
        host.Run(2.1f);
        Assert.Equal((1, 1), (adverts.Initialisations, adverts.Loads));
    }

    [Fact]
    public void A_second_scene_with_a_timer_keeps_the_first_and_its_running_count()
    {
        var first = Timer();
        host.Run(1f);
        var second = host.Engine.CreateObject("Ads2").AddComponent<StartAdsTimer>();
        host.Step(2);
        // The variable still holds a reference; the comparison succeeds because a destroyed
        // component compares equal to null.
        Assert.True(second == null);
        Assert.True(first.IsAlive);
        Assert.Equal(first.GameObject.Scene, host.Engine.KeptScene);
        Assert.Equal(1, adverts.Initialisations);
        // About 1 s of the first 2 is used up. A count restarted by the second scene would stand
        // near 2.
        Assert.InRange(first.adTimeOut, 0.9f, 1.0f);
    }

    [Fact]
    public void The_checkpoint_shows_a_loaded_advert_and_otherwise_asks_for_one()
    {
        AdvertCheckpoint.Run(adverts);
        AdvertCheckpoint.Run(adverts);
        Assert.Equal((2, 0), (adverts.Loads, adverts.Shows));
        adverts.Loaded = true;
        var show = host.Engine.CreateObject("Button").AddComponent<AdsShow>();
        show.ShowAd();
        Assert.Equal((2, 1), (adverts.Loads, adverts.Shows));
    }

    [Fact]
    public void The_offline_provider_loads_a_card_after_a_moment_of_real_time_and_shows_it_until_closed()
    {
        var offline = new OfflineAdvertProvider(host.Engine);
        offline.Load();
        Assert.False(offline.IsLoaded);
        offline.Initialize();
        offline.Load();
        // With scaled time stopped, the load can only finish if the provider counts unscaled time.
        host.Engine.Time.TimeScale = 0f;
        host.Run(OfflineAdvertProvider.LoadSeconds + 0.1f);
        Assert.True(offline.IsLoaded);
        offline.Show();
        Assert.True(offline.IsShowing);
        Assert.False(offline.IsLoaded);
        offline.Close();
        Assert.False(offline.IsShowing);
    }
}
