/*
 * Checks which folder an engine keeps its data in and whether that folder outlives the engine. An
 * engine made without options gets a folder under the temp path that is gone after dispose, while
 * one named by the environment variable stays on disk. A folder given in the options is used as it
 * is.
 */
using Tankbattle.Platform;

namespace Tankbattle.Platform.Tests;

public class DataDirectoryTests
{
    [Fact]
    public void A_headless_engine_keeps_its_preferences_in_a_folder_of_its_own_that_goes_with_it()
    {
        string folder;
        using (var engine = new Engine())
        {
            folder = engine.DataDirectory;
            engine.Preferences.SetInt("CashAm", 5);
            Assert.True(File.Exists(Path.Combine(folder, "preferences.json")));
            Assert.NotEqual(DataDirectories.For(headless: false, out _), folder);
            Assert.StartsWith(Path.GetTempPath(), folder);
        }
        Assert.False(Directory.Exists(folder));
        using var other = new Engine();
        Assert.NotEqual(folder, other.DataDirectory);
    }

    [Fact]
    public void The_environment_variable_and_a_given_folder_are_used_and_kept()
    {
        var chosen = Path.Combine(Path.GetTempPath(), "tankbattle-chosen-" + Guid.NewGuid().ToString("N"));
        // The variable belongs to the whole process, so its old value is put back in the finally
        // block even when an assertion fails.
        var before = Environment.GetEnvironmentVariable(DataDirectories.EnvironmentVariable);
        Environment.SetEnvironmentVariable(DataDirectories.EnvironmentVariable, chosen);
        try
        {
            using (var engine = new Engine())
            {
                Assert.Equal(chosen, engine.DataDirectory);
                engine.Preferences.SetInt("CashAm", 5);
            }
            Assert.True(Directory.Exists(chosen));
            Assert.Equal(chosen, DataDirectories.For(headless: false, out bool throwaway));
            Assert.False(throwaway);
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataDirectories.EnvironmentVariable, before);
            DataDirectories.Remove(chosen);
        }
        // The variable no longer names this folder, so the path can only come from the options.
        using var given = new Engine(new EngineOptions { DataDirectory = chosen });
        Assert.Equal(chosen, given.DataDirectory);
    }
}
