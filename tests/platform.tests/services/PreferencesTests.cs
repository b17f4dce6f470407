/*
 * Checks that preferences written to a JSON file can be read back by a later instance, and that a
 * damaged file is set aside instead of lost. A restart is played out by making a second
 * Preferences on the same path. Each test has its own temp folder, and a capture sink holds the
 * log lines so that reports can be checked too.
 */
using Tankbattle.Platform;

namespace Tankbattle.Platform.Tests;

public class PreferencesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new();
    private readonly CaptureLogSink capture = new();

    public PreferencesTests() => log.AddSink(capture);

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a test may fail before anything is
        // written.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>
    /// This name hides System.IO.File inside the class, so the tests spell that one out in full.
    /// </summary>
    private string File => Path.Combine(dir, "preferences.json");

    [Fact]
    public void Values_survive_a_restart_and_types_do_not_mix()
    {
        var p = new Preferences(File, log);
        p.SetInt("CashAm", 1500);
        p.SetString("Name", "Tarvok");
        // The number takes over the key, so after the reload no text is left under it.
        p.SetInt("Name", 3);
        var again = new Preferences(File, log);
        Assert.Equal(1500, again.GetInt("CashAm"));
        Assert.Equal(3, again.GetInt("Name"));
        Assert.Equal("", again.GetString("Name"));
        Assert.Equal(7, again.GetInt("Missing", 7));
        again.DeleteKey("CashAm");
        Assert.False(new Preferences(File, log).HasKey("CashAm"));
    }

    [Fact]
    public void Several_integers_go_to_disk_in_one_write_and_replace_texts_of_the_same_key()
    {
        var p = new Preferences(File, log);
        p.SetString("TankUnlocked1", "yes");
        p.SetInt("Gun", 2);
        // Gun is not in the batch and must keep its 2.
        p.SetInts(("CashAm", 250), ("TankUnlocked1", 1));
        var again = new Preferences(File, log);
        Assert.Equal((250, 1, 2, ""), (again.GetInt("CashAm"), again.GetInt("TankUnlocked1"), again.GetInt("Gun"), again.GetString("TankUnlocked1")));
    }

    [Fact]
    public void A_writer_killed_mid_write_leaves_the_old_store_intact()
    {
        var p = new Preferences(File, log);
        p.SetInt("Cleared", 4);
        // A crash between writing the temporary file and renaming it leaves only the temporary file damaged.
        System.IO.File.WriteAllText(File + ".tmp", "{\"ints\": {\"Cleared\": ");
        var after = new Preferences(File, log);
        Assert.Equal(4, after.GetInt("Cleared"));
        // A leftover temporary file must not stop the next write.
        after.SetInt("Cleared", 5);
        Assert.Equal(5, new Preferences(File, log).GetInt("Cleared"));
        Assert.Empty(capture.Lines);
    }

    /// <summary>
    /// In order: JSON cut off, a wrong root, text in place of a number, a repeated key, a repeated
    /// section, and a number beyond the int range.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"CashAm\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"CashAm\": \"lots\"}}")]
    [InlineData("{\"ints\": {\"CashAm\": 5, \"CashAm\": 900}}")]
    [InlineData("{\"ints\": {\"CashAm\": 5}, \"ints\": {}}")]
    [InlineData("{\"ints\": {\"CashAm\": 1e39}}")]
    public void A_damaged_store_is_kept_aside_reported_and_defaults_are_used(string damaged)
    {
        Directory.CreateDirectory(dir);
        System.IO.File.WriteAllText(File, damaged);
        var p = new Preferences(File, log);
        // Two of the cases hold a readable 5, yet the default is expected: a damaged store is
        // refused as a whole.
        Assert.Equal(0, p.GetInt("CashAm"));
        var warning = Assert.Single(capture.At(LogLevel.Warning));
        Assert.Contains("preferences.json", warning);
        var aside = Directory.GetFiles(dir, "preferences.json.damaged-*");
        Assert.Equal(damaged, System.IO.File.ReadAllText(Assert.Single(aside)));
        // The store must stay usable after the damage, with a new file that loads again.
        p.SetInt("CashAm", 10);
        Assert.Equal(10, new Preferences(File, log).GetInt("CashAm"));
    }
}
