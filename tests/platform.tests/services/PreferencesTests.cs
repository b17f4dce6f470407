/*
 * Checks the Preferences store against real files in a temporary folder, with its log messages
 * captured by a sink. A restart is played by building a second Preferences on the same path, so a
 * value read there must have come from disk and not from memory. PreferencesTests covers ordinary
 * saving, leftovers of a broken write and wholly unusable content. DamagedPreferencesTests writes
 * a file first, then opens it, and compares the entries that survive, the warning and the copy
 * kept aside; its last cases deal with places that refuse writes. xUnit builds a new instance for
 * each test case, so folder, log and captured lines are not shared between cases.
 */
using Tankbattle.Platform;

namespace Tankbattle.Platform.Tests;

public class PreferencesTests : IDisposable
{
    /// <summary>
    /// The folder is only named here, not created, so the tests that start with a Set call also
    /// show that the store makes its own folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new();
    private readonly CaptureLogSink capture = new();

    public PreferencesTests() => log.AddSink(capture);

    public void Dispose()
    {
        // A test that fails before its first write leaves no folder, and deleting a missing one
        // would throw and add a second error.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>
    /// Inside this class the property hides the System.IO.File type, which is why calls to that
    /// type are written with the full namespace.
    /// </summary>
    private string File => Path.Combine(dir, "preferences.json");

    [Fact]
    public void Values_survive_a_restart_and_types_do_not_mix()
    {
        var p = new Preferences(File, log);
        p.SetInt("CashAm", 1500);
        p.SetString("Name", "Tarvok");
        // A key holds one type at a time: the number pushes out the text "Tarvok", so GetString
        // falls back to its default below.
        p.SetInt("Name", 3);
        var again = new Preferences(File, log);
        Assert.Equal(1500, again.GetInt("CashAm"));
        Assert.Equal(3, again.GetInt("Name"));
        Assert.Equal("", again.GetString("Name"));
        Assert.Equal(7, again.GetInt("Missing", 7));
        again.DeleteKey("CashAm");
        // A third instance is needed here, since asking the one that did the deleting would not
        // show that the removal reached the disk.
        Assert.False(new Preferences(File, log).HasKey("CashAm"));
    }

    [Fact]
    public void Several_integers_go_to_disk_in_one_write_and_replace_texts_of_the_same_key()
    {
        var p = new Preferences(File, log);
        p.SetString("TankUnlocked1", "yes");
        p.SetInt("Gun", 2);
        // The batch is merged into the store, not swapped for it: Gun is not named and stays 2,
        // while TankUnlocked1 changes from the text "yes" to the number 1.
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
        // The half-written temporary file must be ignored on loading, and the save of 5 below must
        // get past it.
        var after = new Preferences(File, log);
        Assert.Equal(4, after.GetInt("Cleared"));
        after.SetInt("Cleared", 5);
        Assert.Equal(5, new Preferences(File, log).GetInt("Cleared"));
        // Lines is checked without a level, so even an informational message about the leftover
        // file would fail the test.
        Assert.Empty(capture.Lines);
    }

    /// <summary>
    /// In these cases nothing usable is left for CashAm, so it reads 0. Where it is given twice, as
    /// 5 and 900, neither value is picked, and a repeated "ints" section likewise loses the 5 in
    /// the first one.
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
        Assert.Equal(0, p.GetInt("CashAm"));
        var warning = Assert.Single(capture.At(LogLevel.Warning));
        Assert.Contains("preferences.json", warning);
        var aside = Directory.GetFiles(dir, "preferences.json.damaged-*");
        Assert.Equal(damaged, System.IO.File.ReadAllText(Assert.Single(aside)));
        p.SetInt("CashAm", 10);
        Assert.Equal(10, new Preferences(File, log).GetInt("CashAm"));
    }
}

/// <summary>A damaged store keeps every entry that can be read; only the bad ones fall back, each named, and the original is kept aside.</summary>
public class DamagedPreferencesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "prefs-damaged-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new();
    private readonly CaptureLogSink capture = new();

    public DamagedPreferencesTests()
    {
        log.AddSink(capture);
        Directory.CreateDirectory(dir);
    }

    /// <summary>
    /// No check for existence is needed, because the constructor has already created the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    private string File => Path.Combine(dir, "preferences.json");

    /// <summary>
    /// Two sound entries placed around the bad one in many rows, to show that reading carries on
    /// past a bad value and does not stop there.
    /// </summary>
    private const string Good = "\"Cleared\": 3, \"TankUnlocked1\": 1";

    /// <summary>The damaged text ("\xFF" stands for that raw byte), the entries that must survive, and the names the warning must give.</summary>
    public static TheoryData<string, string, string> Damage => new()
    {
        { "{\"ints\": {\"CashAm\": 4321, " + Good + ", \"Volume\": \"loud\"}}", "CashAm=4321 Cleared=3 TankUnlocked1=1", "ints.Volume (\"loud\"" },
        { "{\"ints\": {\"CashAm\": 1e30, " + Good + "}}", "Cleared=3 TankUnlocked1=1", "ints.CashAm (1e30" },
        { "{\"ints\": {\"CashAm\": 2147483648, " + Good + "}}", "Cleared=3 TankUnlocked1=1", "ints.CashAm (2147483648" },
        { "{\"ints\": {\"CashAm\": null, " + Good + "}}", "Cleared=3 TankUnlocked1=1", "ints.CashAm (null" },
        { "{\"ints\": {\"CashAm\": 4321, \"Cleared\": 3, \"TankUnlocked1\": 1.5}}", "CashAm=4321 Cleared=3", "ints.TankUnlocked1 (1.5" },
        { "{\"ints\": {\"CashAm\": 4321, " + Good + ", \"CashAm\": 9999}}", "Cleared=3 TankUnlocked1=1", "ints.CashAm (given 2 times" },
        { "{\"ints\": {\"CashAm\": 4321, \"Cleared\": 3.0, \"Gun\": [1], \"GunNum1\": {}}}", "CashAm=4321 Cleared=3", "ints.Gun (an array; ints.GunNum1 (an object" },
        { "{\"ints\": [4321, 3], \"strings\": {\"Sound\": \"FALSE\"}}", "Sound=FALSE", "ints (must be an object of whole numbers, found an array" },
        { "{\"ints\": {\"CashAm\": 4321}, \"strings\": {\"Sound\": 0, \"Adverts\": \"none\"}}", "CashAm=4321 Adverts=none", "strings.Sound (0 is not a text" },
        { "{\"ints\": {\"CashAm\": 4321, " + Good + "}, \"strings\": {\"Sound\": \"\\ud800\", \"Adverts\": \"none\"}}", "CashAm=4321 Cleared=3 TankUnlocked1=1 Adverts=none", "strings.Sound (" },
        { "{\"ints\": {\"CashAm\": 4321, \"\\udc00\": 7, " + Good + "}}", "CashAm=4321 Cleared=3 TankUnlocked1=1", "ints: a key that is not text" },
        { "{\"ints\": {\"CashAm\": 4321}, \"strings\": {\"Sound\": \"FA\\u0000LSE\", \"Adverts\": \"none\"}}", "CashAm=4321 Adverts=none", "strings.Sound (" },
        { "{\"ints\": {\"CashAm\": 4321}, \"strings\": {\"Sound\": \"F\xFF\", \"Adverts\": \"none\"}}", "CashAm=4321 Adverts=none", "strings.Sound (" },
        { "{\"ints\": {\"CashAm\": 4321, " + Good + "}, \"version\": 2}", "CashAm=4321 Cleared=3 TankUnlocked1=1", "'version' (not a section" },
        { "{\"ints\": {\"CashAm\": 4321, \"Cleared\": 3, \"TankUnlo", "CashAm=4321 Cleared=3", "the text breaks off" },
        { "{\"ints\": {\"CashAm\": 4321, " + Good + "}} {\"ints\": {}}", "CashAm=4321 Cleared=3 TankUnlocked1=1", "more text follows" },
        { "\xFF{\"ints\": {\"CashAm\": 4321}}", "", "line 1, byte 1" },
        { "{\"ints\": {\"CashAm\": 4321, \"Bad\\n[error] Key\": \"x\"}}", "CashAm=4321", "ints.Bad\\u000a[error] Key (\"x\" is not a whole number" },
        { "[4321, 3]", "", "not a JSON object" },
        { "", "", "the text breaks off" },
    };

    /// <summary>
    /// Encoding the whole text at once would turn U+00FF into the valid pair C3 BF. The text is
    /// therefore split there, the pieces are encoded, and a raw FF byte is put between them: F
    /// followed by \xFF becomes 46 FF. Split returns at least one piece, so Aggregate has something
    /// to start from without a seed.
    /// </summary>
    private static byte[] Bytes(string text) =>
        text.Split('\xFF').Select(System.Text.Encoding.UTF8.GetBytes).Aggregate((a, b) => a.Concat(new byte[] { 0xFF }).Concat(b).ToArray());

    /// <summary>
    /// Keys the store lacks are left out, not shown with a default, so a dropped entry differs from
    /// one that reads 0. The output follows the order of the keys passed in. Sound and Adverts are
    /// read as text, the rest as numbers.
    /// </summary>
    private static string Entries(Preferences p, IEnumerable<string> keys) =>
        string.Join(" ", keys.Where(p.HasKey).Select(k => k + "=" + (k is "Sound" or "Adverts" ? p.GetString(k) : p.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture))));

    [Theory]
    [MemberData(nameof(Damage))]
    public void Every_readable_entry_survives_each_bad_one_is_named_and_the_original_is_kept_aside(string damaged, string survivors, string named)
    {
        var bytes = Bytes(damaged);
        System.IO.File.WriteAllBytes(File, bytes);
        // The survivors in the table must be written in this order. Keys that get damaged are
        // listed too, so a bad value that slipped through would lengthen the result and fail the
        // comparison.
        var keys = new[] { "CashAm", "Cleared", "TankUnlocked1", "Volume", "Gun", "GunNum1", "Sound", "Adverts" };
        var p = new Preferences(File, log);
        Assert.Equal(survivors, Entries(p, keys));
        // One warning covers the whole file, even where two entries are bad, as with Gun and
        // GunNum1.
        var warning = Assert.Single(capture.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("preferences.json' is damaged", warning.Text);
        Assert.DoesNotContain('\n', warning.Text);
        // Several expected names are parted by "; ". They are opening fragments, such as "ints.Gun
        // (an array", so the rest of the wording may change freely.
        foreach (var name in named.Split("; ")) Assert.Contains(name, warning.Text);
        Assert.Equal(bytes, System.IO.File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir, "preferences.json.damaged-*"))));

        // The mended store is on disk already: the next start reads the same entries and no damage.
        capture.Clear();
        var next = new Preferences(File, log);
        Assert.Equal(survivors, Entries(next, keys));
        Assert.Empty(capture.Lines);
        next.SetInt("Volume", 40);
        Assert.Equal(40, new Preferences(File, log).GetInt("Volume"));
        // Still one copy: neither the second start nor the later save sets another aside.
        Assert.Single(Directory.GetFiles(dir, "preferences.json.damaged-*"));
    }

    [Fact]
    public void A_sound_store_with_a_byte_order_mark_and_whole_numbers_written_as_decimals_is_no_damage()
    {
        // Whole numbers are judged by value, not spelling: 3.0 reads as 3 and 1e1 as 10, whereas
        // 1.5 counts as damage in the table above.
        System.IO.File.WriteAllBytes(File, Bytes("\uFEFF{\"ints\": {\"CashAm\": 4321, \"Cleared\": 3.0, \"Gun\": 1e1}, \"strings\": {\"Sound\": \"F\\u00e4\"}}"));
        var p = new Preferences(File, log);
        Assert.Equal((4321, 3, 10, "F\u00e4"), (p.GetInt("CashAm"), p.GetInt("Cleared"), p.GetInt("Gun"), p.GetString("Sound")));
        Assert.Empty(capture.Lines);
        Assert.Empty(Directory.GetFiles(dir, "preferences.json.damaged-*"));
    }

    [Fact]
    public void A_file_too_large_to_read_is_renamed_aside_whole_and_the_game_starts_from_defaults()
    {
        // SetLength gives the file its size without writing content, one byte over the limit.
        using (var fs = new FileStream(File, FileMode.Create)) fs.SetLength(ContentLimits.MaxFileBytes + 1L);
        var p = new Preferences(File, log);
        Assert.Equal(0, p.GetInt("CashAm"));
        Assert.Contains("could not be read", Assert.Single(capture.At(LogLevel.Warning)));
        // The full length shows that the file was moved whole, not cut at the limit.
        Assert.Equal(ContentLimits.MaxFileBytes + 1L, new FileInfo(Assert.Single(Directory.GetFiles(dir, "preferences.json.damaged-*"))).Length);
        p.SetInt("CashAm", 5);
        Assert.Equal(5, new Preferences(File, log).GetInt("CashAm"));
        Assert.Null(p.SaveFault);
    }

    /// <summary>
    /// The kernel's own folder takes no new file, even from root: a store there (absent, damaged, or
    /// unreadable) is known not to be saved from the start, and what is there is never written over.
    /// </summary>
    [Theory]
    [InlineData("/proc/self/preferences.json", "the data folder '/proc/self' cannot be written")]
    [InlineData("/proc/version", "could not be copied aside")]
    [InlineData("/proc/self/mem", "cannot be read")]
    public void A_store_in_a_folder_that_takes_no_writes_is_never_written_over_and_says_so_from_the_start(string path, string why)
    {
        Assert.True(Directory.Exists("/proc/self"), "the tests run on Linux");
        // This file can be read but is not JSON, so it takes the path for damaged stores. Its
        // content is compared again at the end to show that it was left alone.
        var before = System.IO.File.ReadAllBytes("/proc/version");
        var p = new Preferences(path, log);
        Assert.False(p.CheckSaving());
        Assert.Contains(why, p.SaveFault);
        Assert.Equal(0, p.GetInt("CashAm"));
        // The failed save must not throw; the caller learns of it through SaveFault.
        p.SetInt("CashAm", 5);
        Assert.Contains(path, p.SaveFault);
        Assert.Single(capture.At(LogLevel.Warning), l => l.StartsWith("Progress is not being saved: ", StringComparison.Ordinal) && l.Contains(why));
        Assert.Equal(before, System.IO.File.ReadAllBytes("/proc/version"));
    }

    [Fact]
    public void A_store_that_cannot_be_written_says_why_once_and_says_when_it_can_again()
    {
        var p = new Preferences(File, log);
        int changes = 0;
        p.SavingChanged += () => changes++;
        Assert.True(p.CheckSaving());
        // The check must leave no trial file behind.
        Assert.Empty(Directory.GetFiles(dir));

        // Where the save writes its temporary file stands a folder: no write can succeed.
        Directory.CreateDirectory(File + ".tmp");
        p.SetInt("CashAm", 100);
        // A second failure in a row, which must add neither a warning nor a change event.
        p.SetInt("CashAm", 200);
        Assert.Contains("cannot be written", p.SaveFault);
        // The folder takes other files, but that does not make the store saved.
        Assert.True(p.CheckSaving());
        // CheckSaving answers for the folder, SaveFault for the last save, so the two may
        // disagree.
        Assert.Contains("cannot be written", p.SaveFault);
        // The expected opening is 29 characters long, including the space after the colon.
        Assert.Equal("Progress is not being saved: ", Assert.Single(capture.At(LogLevel.Warning))[..29]);
        Assert.False(System.IO.File.Exists(File));

        // Without the recursive flag this succeeds only on an empty folder, so the failed saves
        // must have put nothing in it.
        Directory.Delete(File + ".tmp");
        p.SetInt("CashAm", 300);
        Assert.Null(p.SaveFault);
        Assert.Equal(300, new Preferences(File, log).GetInt("CashAm"));
        Assert.Contains(capture.At(LogLevel.Information), l => l.Contains("saved again"));
        // One change when the save of 100 fails and one when 300 succeeds; the failure at 200 and
        // the calls to CheckSaving raise none.
        Assert.Equal(2, changes);
    }
}
