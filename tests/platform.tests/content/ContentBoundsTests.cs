/*
 * Exercises the content checker with scenes, templates and a scene list that are malformed or out
 * of range, and asserts which file, JSON path and message each fault gets. A test overwrites a
 * file in a temporary content folder, runs Check on it and inspects the errors that come back; a
 * few tests load the scene as well, to see what the running engine makes of it. xUnit builds a new
 * instance of the class for each test case, so the folder and the host start fresh and no case
 * sees another's files. The tables pair an input with a path prefix and a fragment of the message.
 */
using System.Text;
using Tankbattle.Platform;

namespace Tankbattle.Platform.Tests;

/// <summary>Damaged or absurd content is a content error naming the place, never an exception or a broken simulation.</summary>
public class ContentBoundsTests : IDisposable
{
    private readonly ContentFolder folder = new(new Dictionary<string, string>
    {
        ["scenes.json"] = """{ "scenes": [ { "index": 0, "name": "Main", "file": "scenes/main.json" } ] }""",
        ["scenes/main.json"] = """{ "objects": [] }""",
        ["templates/box.json"] = """{ "name": "Box", "root": { "name": "Box" } }""",
    });

    /// <summary>
    /// Assigned in the constructor because a field initializer cannot read another instance field,
    /// and the host needs the folder's root.
    /// </summary>
    private readonly HeadlessHost host;

    /// <summary>
    /// The host opens the folder that the field initializer has already written. Dial is registered
    /// before a test checks anything, since scenes name it by its type name and an unregistered
    /// name would be a fault of its own.
    /// </summary>
    public ContentBoundsTests()
    {
        host = new HeadlessHost(folder.Root);
        host.Engine.Content.Types.Register(typeof(Dial));
    }

    /// <summary>
    /// The host goes first, so the folder is deleted only after its user has been disposed.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Replaces the main scene and returns its only error. Assert.Single fails on no error and also
    /// on two, so one mistake in a scene must not set off follow-up errors.
    /// </summary>
    private ContentError CheckOne(string scene)
    {
        File.WriteAllText(folder.PathOf("scenes/main.json"), scene);
        return Assert.Single(host.Engine.Content.Check(folder.PathOf("scenes/main.json")));
    }

    /// <summary>
    /// The numbers fail at different sizes: 1e39 and -1e308 fit a double but not a float, whose
    /// largest value is about 3.4e38, while 1e400 is too large even for a double. The seventy
    /// nested arrays are correctly closed, so it is their depth alone that must make the text
    /// unreadable. An empty file and a bare null are separate cases with separate messages.
    /// </summary>
    public static TheoryData<string, string, string> BadText => new()
    {
        { """{ "objects": [ { "name": "A", "name": "B" } ] }""", "$.objects[0].name", "'name' is given twice" },
        { """{ "objects": [], "objects": [] }""", "$.objects", "given twice" },
        { """{ "objects": [ { "name": "A", "position": [1e39, 0, 0] } ] }""", "$.objects[0].position[0]", "beyond the range" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Dial", "Speed": 1e400 } ] } ] }""", "$.objects[0].components[0].Speed", "beyond the range" },
        { """{ "objects": [ { "name": "A", "rotation": [0, -1e308, 0] } ] }""", "$.objects[0].rotation[1]", "beyond the range" },
        { """{ "objects": [ { "name": "A" """, "$.objects[0]", "not valid JSON" },
        { "{ \"objects\": " + new string('[', 70) + new string(']', 70) + " }", "$.objects", "not valid JSON" },
        { "", "$", "not valid JSON" },
        { "null", "$", "empty" },
    };

    [Theory]
    [MemberData(nameof(BadText))]
    public void Broken_text_repeated_keys_and_numbers_beyond_a_float_are_errors_at_their_place(string scene, string path, string message)
    {
        var e = CheckOne(scene);
        Assert.EndsWith("main.json", e.File);
        Assert.StartsWith(path, e.JsonPath);
        Assert.Contains(message, e.Message);
        // Broken text is placed once, by the line the parser stopped on, not again inside the message.
        if (message == "not valid JSON") Assert.Equal((1, false), (e.Line, e.Message.Contains("LineNumber", StringComparison.Ordinal)));
    }

    /// <summary>
    /// 0xFF occurs in no UTF-8 text, ED A0 80 would encode a surrogate, and C0 AF is an overlong
    /// form of a one-byte character. All three must be refused, not replaced by a substitute
    /// character.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF })]
    [InlineData(new byte[] { 0xED, 0xA0, 0x80 })]
    [InlineData(new byte[] { 0xC0, 0xAF })]
    public void Bytes_that_are_not_utf8_are_an_error_naming_where_they_are(byte[] bad)
    {
        var text = Encoding.UTF8.GetBytes("""{ "objects": [ { "name": "A""" + "\"");
        // The text is 28 bytes long and ends with the quote that closes the name, so this is 27,
        // the index of that quote. Cutting there puts the bad bytes inside the string, right after
        // the A.
        int at = text.Length - 1;
        var bytes = text[..at].Concat(bad).Concat(Encoding.UTF8.GetBytes("\" } ] }")).ToArray();
        File.WriteAllBytes(folder.PathOf("scenes/main.json"), bytes);
        var e = Assert.Single(host.Engine.Content.Check(folder.PathOf("scenes/main.json")));
        // The place is a byte position counted from one, so index 27 is reported as byte 28. For
        // the longer sequences it is the position of their first byte.
        Assert.Equal($"byte {at + 1}", e.JsonPath);
        Assert.Contains("not UTF-8", e.Message);
    }

    [Fact]
    public void A_file_larger_than_the_limit_is_refused_without_reading_it_whole()
    {
        // /dev/zero never ends, so a reader that went to the end before comparing sizes would not
        // return. The limit has to be enforced while reading; 1 << 20 is 1048576 bytes, the 1 MB
        // in the message.
        var e = Assert.Throws<ContentException>(() => ContentJson.ReadFile("/dev/zero", maxBytes: 1 << 20));
        Assert.Contains("larger than the 1 MB", e.Message);
    }

    /// <summary>
    /// Each row holds one object, not a whole scene. The numbers all fit their types, even 3e38, so
    /// it is the content bounds that must refuse them and not the number parser. A single bad
    /// component is enough, as in the scale [1, -1, 1]. The heightfield of 46341 by 46341 has
    /// 2147488281 points, just past the largest int, so a check on the multiplied count could wrap
    /// around; each side is held to 513 instead.
    /// </summary>
    public static TheoryData<string, string, string> OutOfBounds => new()
    {
        { """{ "name": "A", "position": [100001, 0, 0] }""", "$.objects[0].position", "from -100000 to 100000" },
        { """{ "name": "A", "scale": [0, 0, 0] }""", "$.objects[0].scale", "from 0.001 to 1000" },
        { """{ "name": "A", "scale": [1, -1, 1] }""", "$.objects[0].scale", "from 0.001 to 1000" },
        { """{ "name": "A", "rotation": [0, 1e30, 0] }""", "$.objects[0].rotation", "from -36000 to 36000" },
        { """{ "name": "A", "components": [ { "type": "Dial", "Speed": 1e30 } ] }""", "$.objects[0].components[0].Speed", "beyond the ±1e7" },
        { """{ "name": "A", "components": [ { "type": "Dial", "Offset": [0, 3e38, 0] } ] }""", "$.objects[0].components[0].Offset", "beyond the ±1e7" },
        { """{ "name": "A", "components": [ { "type": "BoxCollider", "Size": [0, 1, 1] } ] }""", "$.objects[0].components[0].Size", "from 0.001 to 10000" },
        { """{ "name": "A", "components": [ { "type": "SphereCollider", "Radius": -1 } ] }""", "$.objects[0].components[0].Radius", "from 0.001 to 10000" },
        { """{ "name": "A", "components": [ { "type": "MeshRenderer", "Mesh": { "shape": "box", "size": [0, 1, 1] } } ] }""", "$.objects[0].components[0].Mesh", "from 0.001 to 10000" },
        { """{ "name": "A", "components": [ { "type": "MeshRenderer", "Mesh": { "shape": "bevelbox", "size": [1, -2, 1] } } ] }""", "$.objects[0].components[0].Mesh", "from 0.001 to 10000" },
        { """{ "name": "A", "components": [ { "type": "MeshRenderer", "Mesh": { "shape": "sphere", "segments": 1000000, "rings": 1000000 } } ] }""", "$.objects[0].components[0].Mesh", "from 3 to 256" },
        { """{ "name": "A", "components": [ { "type": "MeshRenderer", "Mesh": { "shape": "plane", "subdivisions": 1000000 } } ] }""", "$.objects[0].components[0].Mesh", "from 1 to 512" },
        { """{ "name": "A", "components": [ { "type": "MeshRenderer", "Mesh": { "shape": "heightfield", "columns": 1000000 } } ] }""", "$.objects[0].components[0].Mesh", "from 2 to 513" },
        { """{ "name": "A", "components": [ { "type": "MeshRenderer", "Mesh": { "shape": "heightfield", "columns": 46341, "rows": 46341 } } ] }""", "$.objects[0].components[0].Mesh", "from 2 to 513" },
        { """{ "name": "A", "components": [ { "type": "MeshRenderer", "Mesh": { "shape": "cylinder", "radius": 0 } } ] }""", "$.objects[0].components[0].Mesh", "from 0.001 to 10000" },
    };

    [Theory]
    [MemberData(nameof(OutOfBounds))]
    public void Values_outside_the_content_bounds_are_errors_that_state_the_bounds(string entry, string path, string message)
    {
        // The entry becomes the first item of the list, which is why the expected paths begin with
        // $.objects[0].
        var e = CheckOne("""{ "objects": [ """ + entry + " ] }");
        Assert.StartsWith(path, e.JsonPath);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Bounds_keep_what_the_game_needs_layer_masks_use_every_bit_of_a_whole_number()
    {
        // Several values sit exactly on a bound, such as -100000, 0.001, 1000, -36000 and -1e7, so
        // the bounds are inclusive. Count is far above 1e7 and still passes, so the limit on Speed
        // does not apply to whole numbers.
        File.WriteAllText(folder.PathOf("scenes/main.json"), """
            { "objects": [ { "name": "A", "position": [-100000, 0, 99999.5], "scale": [0.001, 1000, 1], "rotation": [0, -36000, 720],
              "components": [ { "type": "Dial", "Count": 2147483647, "Speed": -1e7 } ] } ] }
            """);
        var errors = host.Engine.Content.Check(folder.PathOf("scenes/main.json"));
        // Asserts on the count instead of using Assert.Empty so that a failure prints the path and
        // message of each error.
        Assert.True(errors.Count == 0, string.Join("\n", errors.Select(e => e.JsonPath + ": " + e.Message)));
    }

    /// <summary>
    /// Masks are compared by their bits: 4294967295 has all 32 set and reads back as -1, while
    /// 2147483648 has only the top one and gives the same int as -2147483648. An empty fault marks
    /// a mask that must be accepted, and only then is the last column compared.
    /// </summary>
    [Theory]
    [InlineData("4294967295", "", -1)]
    [InlineData("2147483648", "", int.MinValue)]
    [InlineData("-2147483648", "", int.MinValue)]
    [InlineData("4294967296", "4294967296 is not a whole number from -2147483648 to 2147483647", 0)]
    [InlineData("-2147483649", "is not a whole number", 0)]
    [InlineData("3.5", "is not a whole number", 0)]
    public void A_layer_mask_takes_every_32_bit_pattern_signed_or_unsigned_and_nothing_beyond(string mask, string fault, int bits)
    {
        File.WriteAllText(folder.PathOf("scenes/main.json"),
            """{ "objects": [ { "name": "Eye", "components": [ { "type": "Camera", "CullingMask": """ + mask + " } ] } ] }");
        var errors = host.Engine.Content.Check(folder.PathOf("scenes/main.json"));
        if (fault.Length > 0)
        {
            Assert.Contains(fault, Assert.Single(errors).Message);
            return;
        }
        Assert.Empty(errors);
        // The load is finished explicitly so that the scene is in place before the camera is
        // looked up.
        host.Engine.Scenes.LoadScene("Main");
        host.Engine.Scenes.FinishPendingLoads();
        Assert.Equal(bits, host.Engine.ActiveScene.Find("Eye")!.GetComponent<Camera>()!.CullingMask);
    }

    [Fact]
    public void A_whole_number_that_is_no_mask_keeps_to_the_signed_range()
    {
        // The same 4294967295 that a culling mask accepts is refused here, so the unsigned reading
        // belongs to the mask field and not to int fields in general.
        var e = CheckOne("""{ "objects": [ { "name": "A", "components": [ { "type": "Dial", "Count": 4294967295 } ] } ] }""");
        Assert.Equal("$.objects[0].components[0].Count", e.JsonPath);
        Assert.Contains("4294967295 is not a whole number from -2147483648 to 2147483647", e.Message);
    }

    [Fact]
    public void An_object_with_more_components_than_the_limit_gets_none_of_them_and_one_error()
    {
        // One more than the limit is the smallest count that must fail. The error sits on the list
        // itself, with no index.
        var many = string.Join(", ", Enumerable.Repeat("""{ "type": "Dial" }""", ContentLimits.MaxComponents + 1));
        var e = CheckOne("""{ "objects": [ { "name": "A", "components": [ """ + many + " ] } ] }");
        Assert.Equal("$.objects[0].components", e.JsonPath);
        Assert.Contains($"at most {ContentLimits.MaxComponents} components", e.Message);
    }

    [Fact]
    public void A_template_that_contains_itself_is_an_error_and_loading_it_still_ends()
    {
        File.WriteAllText(folder.PathOf("templates/box.json"), """{ "name": "Box", "root": { "name": "Box", "children": [ { "template": "Box" } ] } }""");
        // A second host, created after the template was rewritten, so that nothing the first one
        // may have read of the old file can affect the result.
        using var other = new HeadlessHost(folder.Root);
        var errors = other.Engine.Content.Check(folder.PathOf("templates/box.json"));
        var e = Assert.Single(errors);
        Assert.Equal("$.root.children[0].template", e.JsonPath);
        Assert.Contains("template 'Box' instantiates itself (Box → Box)", e.Message);
    }

    [Fact]
    public void The_scene_list_check_rejects_an_entry_whose_file_is_no_scene()
    {
        // The listed file exists and is valid JSON, so the error can only come from what it
        // contains and not from a missing or broken file.
        File.WriteAllText(folder.PathOf("scenes.json"), """{ "scenes": [ { "index": 0, "name": "Main", "file": "templates/box.json" } ] }""");
        var e = Assert.Single(host.Engine.Content.Check(folder.PathOf("scenes.json")));
        Assert.Equal("$.scenes[0].file", e.JsonPath);
        Assert.Contains("is not a scene file", e.Message);
    }

    [Fact]
    public void Loading_a_scene_with_a_bad_mesh_reports_it_and_builds_the_rest()
    {
        File.WriteAllText(folder.PathOf("scenes/main.json"), """
            { "objects": [ { "name": "Bad", "components": [ { "type": "MeshRenderer", "Mesh": { "shape": "box", "size": [0, 0, 0] } } ] },
                           { "name": "Good" } ] }
            """);
        host.Engine.Scenes.LoadScene("Main");
        host.Engine.Scenes.FinishPendingLoads();
        Assert.NotNull(host.Engine.ActiveScene.Find("Good"));
        // The load must not throw: the zero-sized box is logged as an error with its path, and the
        // object after it is still built.
        Assert.Contains(host.Capture.At(LogLevel.Error), l => l.Contains("$.objects[0].components[0].Mesh"));
    }
}
