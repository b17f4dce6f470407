/*
 * Holds the field reference printed by DescribeCommand to the component declarations it is built
 * from. Undescribed lists designer fields without a description; it is run over the game's
 * registered types and, to show that it can find a gap, over a small component declared here.
 * Other tests compare the rendered text of a few components, as plain text and as markdown, and
 * one compares the complete reference with CONTENT_REFERENCE.md.
 */
using Tankbattle.App;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>The field reference authors read (`tankbattle describe`) comes from the declarations beside the fields, and covers every designer field.</summary>
public class FieldReferenceTests
{
    /// <summary>
    /// Shared by the tests, which only read it; the test that needs an extra component registers it
    /// in a registry of its own.
    /// </summary>
    private static readonly ComponentTypes Types = DescribeCommand.ComponentTypes();

    /// <summary>Every designer field of every component content can name, as "Component.Field", that has no description.</summary>
    public static List<string> Undescribed(ComponentTypes types) => types.Names.Order(StringComparer.Ordinal)
        .SelectMany(n => FieldReference.Of(types.Find(n)!).Where(f => string.IsNullOrWhiteSpace(f.Description)).Select(f => $"{n}.{f.Name}"))
        .ToList();

    [Fact]
    public void Every_designer_field_of_every_component_has_a_one_line_description()
    {
        // Without this floor, an empty registry would pass the checks below with nothing examined.
        Assert.True(Types.Names.Count() > 150, "the game's components are registered");
        // Has to come before the line-break check, which dereferences Description and would throw
        // on a null one instead of naming the field.
        Assert.Empty(Undescribed(Types));
        var multiLine = Types.Names.SelectMany(n => FieldReference.Of(Types.Find(n)!).Where(f => f.Description!.Contains('\n')).Select(f => $"{n}.{f.Name}"));
        Assert.Empty(multiLine);
    }

    /// <summary>A component written for the test: one field described, one not, one runtime state.</summary>
    public sealed class Half_Described_CS : Component
    {
        [Designer("Seconds the thing takes.")]
        public float Described = 2f;

        /// <summary>
        /// Carries no attribute at all and must still count as a designer field, which is how a
        /// forgotten description gets noticed.
        /// </summary>
        public float Forgotten;

        [RuntimeState]
        public float Current;
    }

    [Fact]
    public void A_designer_field_without_a_description_is_found_by_name_and_runtime_state_is_not_asked_for_one()
    {
        // A separate registry keeps this deliberately incomplete component out of Types, where it
        // would fail the test that requires descriptions everywhere.
        var types = new ComponentTypes();
        types.Register(typeof(Half_Described_CS));
        Assert.Contains("Half_Described_CS.Forgotten", Undescribed(types));
        Assert.DoesNotContain("Half_Described_CS.Described", Undescribed(types));
        Assert.DoesNotContain(FieldReference.Of(typeof(Half_Described_CS)), f => f.Name == "Current");
    }

    [Fact]
    public void Describe_prints_a_tank_drive_with_its_needs_defaults_accepted_values_and_descriptions_and_no_runtime_state()
    {
        // The expected pieces below start with a line break and two spaces, so they match a
        // field's own line and not a mention of its name inside another description.
        var text = DescribeCommand.Render(Types, new[] { "Drive_Control_CS" }, markdown: false);
        Assert.StartsWith("Drive_Control_CS (needs a Rigidbody on the same object)\n", text);
        Assert.Contains("\n  Torque (number, default 2000): Torque applied to every driven wheel on a driven side", text);
        Assert.Contains("\n  Acceleration_Curve (curve, default no keys; not empty): Maps the raw speed rate", text);
        Assert.Contains("\n  inputType (whole number, default the input type of the settings; codes 0, 1, 2, 3, 4, 10): Input type", text);
        Assert.Contains("; codes 0, 1, 2, 3, 4, 10): Input type", text);
        foreach (var runtime in new[] { "Current_Velocity", "Left_Torque", "Parking_Brake", "Stop_Flag" })
            Assert.DoesNotContain($"\n  {runtime} (", text);
    }

    [Fact]
    public void Describe_prints_an_event_with_its_codes_and_the_kind_of_object_it_must_name()
    {
        // This component declares no needs, so its heading is the bare name with no bracketed
        // part.
        var text = DescribeCommand.Render(Types, new[] { "Event_Controller_CS" }, markdown: false);
        Assert.StartsWith("Event_Controller_CS\n", text);
        Assert.Contains("\n  Event_Type (whole number, default 0; codes 0, 1, 2, 3, 4, 5, 6): 0 spawn, 1 message,", text);
        Assert.Contains("\n  Trigger_Tanks (list of object reference, default []; objects with ID_Settings_CS or Event_Controller_CS): ", text);
        Assert.Contains("\n  Tank_ID (whole number, default 1; from 0 to 9999): ", text);
        Assert.Contains("\n  Remove_Interval (number, default Infinity", text);
        Assert.DoesNotContain("\n  eventScript (", text);
    }

    [Fact]
    public void Describe_prints_a_platform_component_and_the_same_fields_as_a_markdown_table()
    {
        var text = DescribeCommand.Render(Types, new[] { "NavigationSurface" }, markdown: false);
        Assert.Contains("\n  CellSize (number, default ", text);
        Assert.Contains("; from 0.05 to 20): ", text);
        var md = DescribeCommand.Render(Types, new[] { "NavigationSurface" }, markdown: true);
        Assert.StartsWith("#### `NavigationSurface`\n\n| Field | Type | Default | Accepts | What it does |\n|---|---|---|---|---|\n| `CellSize` | number | ", md);
        // Counts table rows by the backtick that opens a field name. The header starts with "|
        // Field" and the rule with "|---", so neither is counted, and the total must equal the
        // number of fields.
        Assert.Equal(FieldReference.Of(typeof(NavigationSurface)).Count, md.Split('\n').Count(l => l.StartsWith("| `", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_field_reference_beside_the_readme_is_what_the_code_declares()
    {
        // Walks up from the test binaries to the nearest folder that holds the reference, so the
        // test does not depend on the build output's depth. Parent is null above the root, which
        // ends the loop and fails the assertion after it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CONTENT_REFERENCE.md"))) dir = dir.Parent;
        Assert.True(dir != null, "CONTENT_REFERENCE.md is not above " + AppContext.BaseDirectory);
        var written = File.ReadAllText(Path.Combine(dir!.FullName, "CONTENT_REFERENCE.md"));
        // Compares the full text exactly, so a changed default, range or description makes this
        // fail until the document is written again.
        Assert.True(written == DescribeCommand.Reference(Types), "CONTENT_REFERENCE.md is out of date: write it again with `tankbattle describe --markdown > CONTENT_REFERENCE.md`.");
    }
}
