using System.Reflection;
using System.Text.RegularExpressions;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>
/// No receiver is required for a message, so a message whose receiver was renamed or never written
/// fails silently: every message the game sends by name must have a method of that name on some
/// component of the game.
/// </summary>
public partial class MessageReceiverTests
{
    [GeneratedRegex(@"\b(?:SendMessage|BroadcastMessage|SendMessageUpwards)\(\s*""(?<name>[A-Za-z_][A-Za-z0-9_]*)""")]
    private static partial Regex Sent();

    private static string Game_Sources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var game = Path.Combine(dir.FullName, "src", "game");
            if (Directory.Exists(game)) return game;
        }
        throw new DirectoryNotFoundException("The game's sources (src/game) are not above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Every_message_the_game_sends_has_a_receiver()
    {
        var sent = Directory.EnumerateFiles(Game_Sources(), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar))
            .SelectMany(f => Sent().Matches(File.ReadAllText(f)).Select(m => (Name: m.Groups["name"].Value, File: Path.GetFileName(f))))
            .ToList();
        Assert.Contains(sent, s => s.Name == "MainBody_Destroyed_Linkage");
        var received = typeof(ID_Settings_CS).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t))
            .SelectMany(t => t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Select(m => m.Name)
            .ToHashSet();
        var unheard = sent.Where(s => !received.Contains(s.Name)).Select(s => $"{s.Name} (sent in {s.File})").Distinct().ToList();
        Assert.True(unheard.Count == 0, "No component receives: " + string.Join(", ", unheard));
    }
}
