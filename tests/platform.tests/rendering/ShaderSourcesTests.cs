/*
 * Reads the lit fragment shader as plain text and compares its array sizes and loop bound with
 * MaxPointLights, so the C# constant and the numbers in the shader cannot drift apart unnoticed.
 */
using System.Text.RegularExpressions;
using Tankbattle.Platform.Raylib;

namespace Tankbattle.Platform.Tests;

public partial class ShaderSourcesTests
{
    /// <summary>
    /// The renderer uploads up to MaxPointLights point lights into these arrays; a shorter array
    /// in the shader would be written past its end.
    /// </summary>
    [Theory]
    [InlineData("pointPos")]
    [InlineData("pointColor")]
    [InlineData("pointRange")]
    public void Each_point_light_array_holds_as_many_lights_as_the_renderer_uploads(string uniform)
    {
        // Only a literal number between the brackets matches; a named constant would fail here as
        // undeclared.
        var match = Regex.Match(ShaderSources.LitFragment, $@"uniform\s+\w+\s+{uniform}\[(\d+)\];");
        Assert.True(match.Success, $"the lit shader declares no array '{uniform}'");
        Assert.Equal(ShaderSources.MaxPointLights, int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_point_light_loop_stays_inside_the_arrays()
    {
        // Match returns the first loop of this form, so another one placed earlier in the shader
        // would be checked instead.
        var loop = LoopBound().Match(ShaderSources.LitFragment);
        Assert.True(loop.Success, "the lit shader has no point-light loop");
        Assert.Equal(ShaderSources.MaxPointLights, int.Parse(loop.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Contains("if (i >= pointCount) break;", ShaderSources.LitFragment, StringComparison.Ordinal);
    }

    [GeneratedRegex(@"for\s*\(\s*int\s+i\s*=\s*0;\s*i\s*<\s*(\d+);")]
    private static partial Regex LoopBound();
}
