namespace Tankbattle.Game.Tests;

/// <summary>
/// The suite's tiers. Tests that start processes of their own or play whole campaign levels belong
/// to the second tier: CI runs it after the first, and the README's test command leaves it out so a
/// developer's run takes minutes. Mark a class with <c>[Trait(Tier.Key, Tier.Second)]</c>.
/// </summary>
internal static class Tier
{
    public const string Key = "Tier";
    public const string Second = "Second";
}
