using System.Reflection;

namespace Tankbattle.Game.Tests;

/// <summary>The physics engine and the drawing library stay under the layers allowed to use them.</summary>
public class LayeringTests
{
    [Theory]
    [InlineData("Tankbattle.Game", "Jitter2", "Raylib-cs")]
    [InlineData("Tankbattle.Authoring", "Jitter2", "Raylib-cs")]
    [InlineData("tankbattle", "Jitter2", "Raylib-cs")]
    [InlineData("Tankbattle.Platform", "Raylib-cs", null)]
    public void An_assembly_does_not_compile_against_a_package_of_a_lower_layer(string assembly, string first, string? second)
    {
        var references = Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain(first, references);
        if (second != null) Assert.DoesNotContain(second, references);
    }
}
