/*
 * Proves that component requirements declared with RequiresComponentAttribute are enforced by the
 * content checker. It generates a shipped tank as a JSON tree, collects the requirements declared
 * by the component types on its objects, then removes one needed component at a time from a fresh
 * clone, writes the clone as a template and checks it. The generated tree itself is never altered,
 * so paths found in it are valid in each clone.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Tankbattle.App;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>
/// Every component a shipped tank is built of declares what it needs beside it; taking each needed
/// component away in turn is an error the checker names, on the object that lost it.
/// </summary>
public class DeclaredRequirementTests : IDisposable
{
    private readonly ShippedContentCopy content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// The engine is only needed to run the generator and is disposed on return; the result is
    /// plain JSON that outlives it.
    /// </summary>
    private JsonObject GeneratedTank(string recipe)
    {
        using var engine = GameBootstrap.CreateEngine(new GameBootstrap.Settings(content.DataDirectory, 1, false, "none", Headless: true, LogToConsole: false, ContentRoot: content.Root));
        var generator = engine.Content.FindGenerator("tank")!;
        return generator.Generate(new JsonObject { ["recipe"] = recipe }, new GeneratorContext(engine.Content, "test", "$"));
    }

    /// <summary>Each object of a tree with its path by name and its parents, outermost first.</summary>
    private static IEnumerable<(JsonObject Node, string Path, List<JsonObject> Above)> Objects(JsonObject node, string path, List<JsonObject> above)
    {
        // Paths are built from names: a root A with a child B yields /A and then /A/B, the same
        // form the checker's ObjectPath is compared with.
        var here = path + "/" + node["name"]!.GetValue<string>();
        yield return (node, here, above);
        foreach (var child in node["children"]?.AsArray().OfType<JsonObject>() ?? Enumerable.Empty<JsonObject>())
            foreach (var o in Objects(child, here, above.Append(node).ToList())) yield return o;
    }

    private static IEnumerable<string> TypesOn(JsonObject node) =>
        node["components"]?.AsArray().OfType<JsonObject>().Select(c => c["type"]!.GetValue<string>()) ?? Enumerable.Empty<string>();

    private static bool RemoveAll(JsonObject node, string type)
    {
        if (node["components"] is not JsonArray list) return false;
        // Collected into a list first, because removing from the array while enumerating it would
        // throw.
        var found = list.OfType<JsonObject>().Where(c => c["type"]!.GetValue<string>() == type).ToList();
        foreach (var c in found) list.Remove(c);
        return found.Count > 0;
    }

    [Theory]
    [InlineData("recipes/light.json")]
    [InlineData("recipes/heavy.json")]
    public void Each_declared_requirement_taken_from_a_shipped_tank_is_named_by_the_checker(string recipe)
    {
        var tank = GeneratedTank(recipe);
        var types = DescribeCommand.ComponentTypes();
        content.Write("templates/probe.json", new JsonObject { ["name"] = "Probe", ["root"] = tank.DeepClone() }.ToJsonString());
        // The baseline: the whole tank has no errors, so errors found later come from the removal.
        Assert.Empty(content.Check("templates/probe.json"));

        // One case per kind of object and declaration: the wheels of a side are all alike.
        var cases = new List<(string Path, string Component, RequiresComponentAttribute Need)>();
        var seen = new HashSet<string>();
        foreach (var (node, path, _) in Objects(tank, "", new List<JsonObject>()))
        {
            foreach (var type in TypesOn(node))
            {
                // inherit: true also picks up requirements declared on a component's base classes.
                foreach (var need in types.Find(type)!.GetCustomAttributes<RequiresComponentAttribute>(inherit: true))
                {
                    // Strips numbers and a closing side letter so that like parts share a key:
                    // /Hull/Wheel_3_L and /Hull/Wheel_12_R both become /Hull/Wheel. The first one
                    // met stands for the rest.
                    var kind = System.Text.RegularExpressions.Regex.Replace(path, @"_\d+|_[LR]\b", "") + type + need.Type.Name;
                    if (seen.Add(kind)) cases.Add((path, type, need));
                }
            }
        }
        // Keeps the test from passing on an empty or nearly empty list of cases.
        Assert.True(cases.Count >= 10, $"only {cases.Count} declared requirements in the tank");

        var unnamed = new List<string>();
        foreach (var (path, component, need) in cases)
        {
            var copy = (JsonObject)tank.DeepClone();
            var (node, _, above) = Objects(copy, "", new List<JsonObject>()).First(o => o.Path == path);
            bool removed = RemoveAll(node, need.Type.Name);
            // A need that may be met on or above the object is still met while an ancestor holds
            // the component, so it is taken from all of them. `|=` does not short-circuit, so the
            // removal runs for each ancestor.
            if (need.OnOrAbove) foreach (var a in above) removed |= RemoveAll(a, need.Type.Name);
            Assert.True(removed, $"{path}: {component} needs a {need.Type.Name} that the tank does not hold");
            content.Write("templates/probe.json", new JsonObject { ["name"] = "Probe", ["root"] = copy }.ToJsonString());
            var errors = content.Check("templates/probe.json");
            var words = $"{component} needs a {need.Type.Name}";
            // Other errors are allowed beside the expected one, as one removal can break several
            // components. Misses are gathered so that a failure lists them together.
            if (!errors.Any(e => e.ObjectPath == path && e.Message.StartsWith(words, StringComparison.Ordinal)))
                unnamed.Add($"{path}: {words}: got {string.Join(" | ", errors.Take(3))}");
        }
        Assert.Empty(unnamed);
    }
}
