/*
 * Feeds the content reader, checker and engine input that is built to exhaust memory, recurse
 * without end or smuggle odd characters through, and asserts that each is reported as a fault. A
 * test writes its files first and creates its own host afterwards, so the host sees the final
 * content. Where the cost matters, the bytes allocated on the thread are measured around the call,
 * which catches work that was done and then thrown away. Other tests count the objects that were
 * built, to show where a copy was cut off.
 */
using System.Text;
using Tankbattle.Platform;

namespace Tankbattle.Platform.Tests;

/// <summary>
/// Content written to hurt: escapes that are valid JSON but no text, templates that copy themselves,
/// trees and arrays far past any bound, folders that cannot be read or that lead back to themselves.
/// Each is a content error found before the memory or the time is spent, never an exception.
/// </summary>
public class HostileContentTests : IDisposable
{
    private readonly ContentFolder folder = new(new Dictionary<string, string>
    {
        ["scenes.json"] = """{ "scenes": [ { "index": 0, "name": "Main", "file": "scenes/main.json" } ] }""",
        ["scenes/main.json"] = """{ "objects": [] }""",
        ["templates/box.json"] = """{ "name": "Box", "root": { "name": "Box" } }""",
    });

    /// <summary>
    /// Deletes only the folder: each test that makes a host disposes it itself, and xUnit calls
    /// this after the test method has returned.
    /// </summary>
    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Counts the object itself and everything below it, so an object without children gives 1.
    /// </summary>
    private static int Count(Transform t) => 1 + t.Children.Sum(Count);

    /// <summary>
    /// Called after a test has written its files; the caller disposes the result.
    /// </summary>
    private HeadlessHost Host()
    {
        var host = new HeadlessHost(folder.Root);
        host.Engine.Content.Types.Register(typeof(Dial));
        return host;
    }

    /// <summary>
    /// Creates missing parent folders, so a test can add files in folders that the initial set does
    /// not have.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = folder.PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>A string as written in a file (escapes spelled out), and the fault it is, if any.</summary>
    public static TheoryData<string, string?> Escapes => new()
    {
        { """\ud800""", "half a surrogate pair" },
        { """\udfff""", "half a surrogate pair" },
        { """\udc00\ud800""", "half a surrogate pair" },
        { """a\ud800b""", "half a surrogate pair" },
        { """\ud83d""", "half a surrogate pair" },
        { """\u0000""", "NUL character" },
        { """recipes/\u0000medium.json""", "NUL character" },
        { """\ud83d\ude00""", null },
        { """\u0001\u001b[31m\u007f""", null },
        { """line\nbreak\ttab""", null },
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void A_string_that_is_no_text_is_an_error_at_its_place_in_a_value_or_a_key(string escaped, string? fault)
    {
        // The same text is tried as a value and as a property name. A bad value is placed at its
        // own path, a bad name at the object that holds it.
        foreach (var (json, at) in new[]
        {
            ("{ \"objects\": [ { \"name\": \"" + escaped + "\" } ] }", "$.objects[0].name"),
            ("{ \"objects\": [ { \"" + escaped + "\": 1 } ] }", "$.objects[0]"),
        })
        {
            if (fault == null)
            {
                // Text without a fault only has to parse; the unknown property name is of no
                // concern to the JSON reader.
                Assert.NotNull(ContentJson.Parse(json, "scene.json"));
                continue;
            }
            var e = Assert.Throws<ContentException>(() => ContentJson.Parse(json, "scene.json"));
            var error = Assert.Single(e.Errors);
            Assert.Equal(("scene.json", at), (error.File, error.JsonPath));
            Assert.Contains(fault, error.Message);
        }
    }

    [Fact]
    public void Control_characters_from_a_file_are_spelled_out_so_a_fault_stays_one_line_and_sends_the_terminal_nothing()
    {
        Write("scenes/main.json", """{ "objects": [ { "name": "A", "\u001b[2J\nfake": 1 } ] }""");
        using var host = Host();
        var line = Assert.Single(host.Engine.Content.Check(folder.PathOf("scenes/main.json"))).ToString();
        Assert.Contains("'\\u001b[2J\\u000afake' is not an object property", line);
        Assert.DoesNotContain(line, char.IsControl);
    }

    [Fact]
    public void The_checker_the_scene_loader_and_the_input_script_reader_report_half_a_surrogate_pair_and_go_on()
    {
        Write("scenes/main.json", """{ "objects": [ { "name": "Bad\ud800" } ] }""");
        using var host = Host();
        // The checker returns the fault and the scene loader logs it, so the same scene is put
        // through both.
        var e = Assert.Single(host.Engine.Content.Check(folder.PathOf("scenes/main.json")));
        Assert.Contains("half a surrogate pair", e.Message);

        host.Engine.Scenes.LoadScene("Main");
        host.Engine.Scenes.FinishPendingLoads();
        // A step after the failed load shows that the host still runs.
        host.Step();
        Assert.Contains(host.Errors, l => l.Contains("half a surrogate pair"));

        // An input script fails with a FormatException, not a ContentException, and its message
        // carries the file name and path itself.
        var script = Assert.Throws<FormatException>(() => InputScript.Parse("""[ { "t": 0, "click": "/Canvas/\udc00" } ]""", "drive.json"));
        Assert.StartsWith("drive.json: $[0].click: ", script.Message);
    }

    [Fact]
    public void Every_file_the_game_reads_may_start_with_a_byte_order_mark()
    {
        // Puts the three-byte UTF-8 mark in front of the text and returns bytes, since the mark
        // must reach the parser undecoded.
        static byte[] Marked(string text) => Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(text)).ToArray();
        var step = Assert.Single(InputScript.Parse(Marked("""[ { "t": 0.5, "down": "W" } ]"""), "drive.json").Steps);
        // The script says "W" and the step holds the code of the lower-case letter.
        Assert.Equal((0.5f, InputStepKind.KeyDown, (int)'w'), (step.Time, step.Kind, step.Key));

        var axis = Assert.Single(InputSettings.Parse(Marked("""[ { "name": "Vertical", "kind": "keys", "positive": "W", "negative": "S" } ]"""), "input.json"));
        Assert.Equal("Vertical", axis.Name);

        File.WriteAllBytes(folder.PathOf("scenes.json"), Marked("""{ "scenes": [ { "index": 0, "name": "Main", "file": "scenes/main.json" } ] }"""));
        File.WriteAllBytes(folder.PathOf("scenes/main.json"), Marked("""{ "objects": [ { "template": "Box" } ] }"""));
        File.WriteAllBytes(folder.PathOf("templates/box.json"), Marked("""{ "name": "Box", "root": { "name": "Box" } }"""));
        File.WriteAllBytes(folder.PathOf("input.json"), Marked("""[ { "name": "Vertical", "kind": "keys", "positive": "W" } ]"""));
        // Created only now, so that every file it reads already carries the mark.
        using var host = Host();
        host.Engine.Content.LoadInputSettings();
        Assert.Empty(host.Engine.Content.Check());
        host.Engine.Scenes.LoadScene("Main");
        host.Engine.Scenes.FinishPendingLoads();
        Assert.NotNull(host.Engine.ActiveScene.Find("Box"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_scene_list_past_its_bound_is_refused_unparsed_and_one_scene_named_many_times_is_read_once()
    {
        // Builds a scene list in which the given function chooses each entry's index and, from it,
        // the name. Passing i => i makes all entries distinct, and a constant makes them all
        // collide.
        string Entries(int count, Func<int, int> index) =>
            """{ "scenes": [ """ + string.Join(", ", Enumerable.Range(0, count).Select(i => $$"""{ "index": {{index(i)}}, "name": "S{{index(i)}}", "file": "scenes/main.json" }""")) + " ] }";
        Write("scenes.json", Entries(ContentLimits.MaxScenes + 1, i => i));
        using (var host = Host())
        {
            var e = Assert.Single(host.Engine.Content.Check(folder.PathOf("scenes.json")));
            // The fault is placed on the list and is the only one, so no entry is examined on its
            // own.
            Assert.Equal("$.scenes", e.JsonPath);
            Assert.Contains($"more than the {ContentLimits.MaxScenes} items", e.Message);
        }

        // Every entry names the same large scene: it is read once, not a thousand times.
        Write("scenes/main.json", """{ "objects": [ """ + string.Join(", ", Enumerable.Repeat("""{ "name": "Rock", "position": [1, 2, 3] }""", 5000)) + " ] }");
        // Exactly at the bound, so the list is accepted and the cost of checking it is what gets
        // tested.
        Write("scenes.json", Entries(ContentLimits.MaxScenes, i => i));
        using (var host = Host())
        {
            // This counter only grows, garbage included, so reading the scene again for each entry
            // would show up even if the memory had been freed in between.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.Empty(host.Engine.Content.Check(folder.PathOf("scenes.json")));
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 200L * 1024 * 1024);
        }

        // A list that gives one index again and again names each repeat and stays linear.
        Write("scenes.json", Entries(ContentLimits.MaxScenes, _ => 7));
        using (var host = Host())
        {
            var errors = host.Engine.Content.Check(folder.PathOf("scenes.json"));
            // The first entry is clean. Each later one repeats both the index 7 and the name S7,
            // which gives two errors per entry.
            Assert.Equal(2 * (ContentLimits.MaxScenes - 1), errors.Count);
            Assert.Contains(errors, x => x.JsonPath == "$.scenes[1023].index" && x.Message == "index 7 is listed twice.");
        }
    }

    /// <summary>Template files (name to root's children) and the error each gives: where, and the loop it names.</summary>
    public static TheoryData<string, string, string> Loops => new()
    {
        // A template that is nothing but itself.
        { "A:[]|root=A", "a.json $.root.template", "A → A" },
        { "A:A", "a.json $.root.children[0].template", "A → A" },
        // Two copies of itself doubled at every level until the depth guard: now refused at once, twice.
        { "A:A,A", "a.json $.root.children[1].template", "A → A" },
        { "A:B|B:A", "b.json $.root.children[0].template", "A → B → A" },
        { "A:B|B:C|C:A", "c.json $.root.children[0].template", "A → B → C → A" },
        { "A:B,B|B:C,C|C:B", "c.json $.root.children[0].template", "B → C → B" },
    };

    /// <summary>Writes each "Name:Child,Child" as templates/name.json; "root=Name" makes the root itself an instance.</summary>
    private void WriteTemplates(string chain)
    {
        // Turns the short notation into files. For "A:B,B|B:C" it writes a.json, whose root has
        // two instances of B as children, and b.json with one instance of C.
        foreach (var part in chain.Split('|'))
        {
            // This part describes no template of its own; it is looked up again below, when the
            // root of the named template is written.
            if (part.StartsWith("root=", StringComparison.Ordinal)) continue;
            var (name, children) = (part.Split(':')[0], part.Split(':')[1]);
            var kids = children is "" or "[]" ? "" : string.Join(", ", children.Split(',').Select(c => $$"""{ "template": "{{c}}" }"""));
            // With "root=A" in the chain, the root of A is itself an instance of A, and the
            // children are not used. Otherwise the root is a plain object holding them.
            var root = chain.Contains($"root={name}", StringComparison.Ordinal) ? $$"""{ "template": "{{name}}" }""" : $$"""{ "name": "{{name}}", "children": [ {{kids}} ] }""";
            Write($"templates/{name.ToLowerInvariant()}.json", $$"""{ "name": "{{name}}", "root": {{root}} }""");
        }
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_template_that_holds_itself_directly_or_through_others_is_refused_before_it_is_copied(string chain, string where, string loop)
    {
        WriteTemplates(chain);
        using var host = Host();
        // The whole folder is checked, including the harmless Box template, and the second
        // assertion allows no error other than a loop.
        var errors = host.Engine.Content.Check(folder.PathOf("templates"));
        // The expected place is written as a file name and a path with one space between. In the
        // last row the loop is B → C → B: A leads into it but is not part of it, so it must not be
        // named.
        var (file, path) = (where.Split(' ')[0], where.Split(' ')[1]);
        Assert.Contains(errors, e => e.File.EndsWith(file, StringComparison.Ordinal) && e.JsonPath == path && e.Message.Contains($"instantiates itself ({loop})"));
        Assert.All(errors, e => Assert.Contains("instantiates itself", e.Message));

        // Instantiated in a running game, the copy is whatever is not the loop, and an error line.
        var copy = host.Engine.Content.Instantiate(host.Engine.Content.FindTemplate("A")!);
        // The limit is loose because the rows keep different remains; it only has to rule out
        // repeated doubling.
        Assert.True(Count(copy.Transform) < 10);
        Assert.Contains(host.Errors, l => l.Contains("instantiates itself"));
    }

    [Fact]
    public void A_template_that_doubles_without_a_loop_stops_at_the_object_bound_while_it_is_copied()
    {
        // Eighteen templates, each holding two of the next: 2^18 objects if nothing stopped them.
        for (int i = 0; i < 18; i++) Write($"templates/t{i}.json", $$"""{ "name": "T{{i}}", "root": { "name": "T{{i}}", "children": [ { "template": "T{{i + 1}}" }, { "template": "T{{i + 1}}" } ] } }""");
        // Ends the chain with a plain object, so no template contains itself and the loop check
        // has nothing to refuse. Only the bound on the number of objects can stop this one.
        Write("templates/t18.json", """{ "name": "T18", "root": { "name": "Leaf" } }""");
        using var host = Host();
        var template = host.Engine.Content.FindTemplate("T0")!;
        // Measured after the template has been found, so that only the copying counts.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var copy = host.Engine.Content.Instantiate(template);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Copying 262 143 objects first and building 20 000 of them would cost well over a gigabyte.
        Assert.True(allocated < 400L * 1024 * 1024, $"{allocated / (1024 * 1024)} MB allocated");
        // Two lines are expected once each: one where the expansion stopped, and one saying that
        // the template as a whole is not built.
        Assert.Single(host.Errors, l => l.Contains($"more than {ContentLimits.MaxObjects} objects; the rest were left out"));
        Assert.Single(host.Errors, l => l.Contains($"t0.json:1: $.root: template 'T0' makes more than {ContentLimits.MaxObjects} objects; no copy of it is built"));
        // What stands in is one empty object, however many copies the game asks for.
        Assert.Equal(("T0", 1), (copy.Name, Count(copy.Transform)));
        // With the first copy this makes five roots named T0. Each request gets its own empty
        // object, so callers never receive null or share one.
        for (int i = 0; i < 4; i++) host.Engine.Content.Instantiate(template);
        Assert.Equal(5, host.Engine.ActiveScene.Roots.Count(o => o.Name == "T0"));

        // The checker still builds the tree up to the bound, to find what else is wrong in it.
        var errors = host.Engine.Content.Check(folder.PathOf("templates/t0.json"));
        Assert.Contains(errors, e => e.Message.Contains("the rest were left out"));
    }

    [Fact]
    public void A_chain_of_distinct_templates_deeper_than_the_guard_is_cut_where_it_passes_it()
    {
        // Each template holds only the next one, so the tree stays narrow and its depth is the
        // only thing that can be at fault.
        for (int i = 0; i < 30; i++) Write($"templates/c{i}.json", $$"""{ "name": "C{{i}}", "root": { "name": "C{{i}}", "children": [ { "template": "C{{i + 1}}" } ] } }""");
        Write("templates/c30.json", """{ "name": "C30", "root": { "name": "End" } }""");
        using var host = Host();
        var copy = host.Engine.Content.Instantiate(host.Engine.Content.FindTemplate("C0")!);
        // C0 and the 24 templates nested inside it make 25 objects, C0 to C24. C25 would be one
        // level too deep, so the error names c25.json.
        Assert.Equal(25, Count(copy.Transform));
        Assert.Single(host.Errors, l => l.Contains("c25.json:1: /", StringComparison.Ordinal) && l.EndsWith(": $.root: templates nest too deeply (more than 24 inside one another).", StringComparison.Ordinal));
    }

    [Fact]
    public void An_array_longer_than_any_list_the_game_reads_is_refused_before_a_node_is_made_of_it()
    {
        // The items are empty objects, each of which would be a fault or a node of its own; a
        // single error on the array shows that they were not looked at one by one.
        var items = string.Join(",", Enumerable.Repeat("{}", ContentLimits.MaxArrayItems + 1));
        Write("scenes/main.json", """{ "objects": [ { "name": "A", "children": [ """ + items + " ] } ] }");
        using var host = Host();
        var e = Assert.Single(host.Engine.Content.Check(folder.PathOf("scenes/main.json")));
        Assert.Equal("$.objects[0].children", e.JsonPath);
        Assert.Contains($"holds more than the {ContentLimits.MaxArrayItems} items an array may have", e.Message);

        // At the bound itself the reader lets it through; the object bound then holds the tree.
        Assert.NotNull(ContentJson.Parse(Encoding.UTF8.GetBytes("[" + string.Join(",", Enumerable.Repeat("0", ContentLimits.MaxArrayItems)) + "]"), "x.json", ContentLimits.MaxArrayItems));
        // The outer array has one item and passes. The inner one has four against a limit of
        // three, so the path $[0] shows that the limit holds for nested arrays and names the one
        // that broke it.
        Assert.Equal("$[0]", Assert.Throws<ContentException>(() => ContentJson.Parse(Encoding.UTF8.GetBytes("[[1, 2, 3, 4]]"), "x.json", maxArrayItems: 3)).Errors[0].JsonPath);
        // Input scripts and preferences are held only by their size.
        Assert.NotNull(ContentJson.Parse("[" + string.Join(",", Enumerable.Repeat("0", ContentLimits.MaxArrayItems + 1)) + "]", "x.json"));
    }

    [Fact]
    public void An_object_with_a_million_components_is_refused_without_copying_them()
    {
        var many = string.Join(",", Enumerable.Repeat("""{ "type": "Dial" }""", 200_000));
        Write("templates/box.json", """{ "name": "Box", "root": { "name": "Box", "components": [ """ + many + " ] } }");
        using var host = Host();
        // Found before the measurement starts, so that reading the 200000 entries is not counted,
        // only instantiating them.
        var template = host.Engine.Content.FindTemplate("Box")!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var copy = host.Engine.Content.Instantiate(template);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The list is dropped as a whole, not cut to the first entries that would fit.
        Assert.Null(copy.GetComponent<Dial>());
        Assert.Single(host.Errors, l => l.Contains($"at most {ContentLimits.MaxComponents} components; none of these 200000 were added"));
        Assert.True(allocated < 100L * 1024 * 1024, $"{allocated / (1024 * 1024)} MB allocated");
    }

    [Fact]
    public void A_link_to_a_folder_is_not_followed_so_a_loop_or_a_link_to_the_root_ends_the_walk()
    {
        Write("templates/deep/crate.json", """{ "name": "Crate", "root": { "name": "Crate" } }""");
        // Leads back to a folder above itself, so a walk that followed it would find
        // templates/deep/again over and over. The next link would take the walk through the whole
        // file system.
        Directory.CreateSymbolicLink(folder.PathOf("templates/deep/again"), folder.PathOf("templates"));
        Directory.CreateSymbolicLink(folder.PathOf("templates/everything"), "/");
        var faults = new List<ContentError>();
        var files = ContentFiles.Under(folder.Root, faults);
        Assert.Empty(faults);
        // Compares the order as well as the names, so the walk must return its files in this fixed
        // order. Separators are normalised so that the expected paths can be written with slashes.
        Assert.Equal(new[] { "scenes.json", "scenes/main.json", "templates/box.json", "templates/deep/crate.json" },
            files.Select(f => Path.GetRelativePath(folder.Root, f).Replace('\\', '/')));
        using var host = Host();
        Assert.Empty(host.Engine.Content.Check());
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_folder_that_cannot_be_read_is_a_fault_of_that_folder_and_the_others_are_still_checked()
    {
        // Root reads any folder it made whatever its mode; the kernel's own map of a process it does not own it may not.
        var blocked = folder.PathOf("templates/blocked");
        Directory.CreateDirectory(blocked);
        File.SetUnixFileMode(blocked, UnixFileMode.None);
        // Removing all permissions does not stop the root user from listing the folder, so the
        // result is tested, not assumed.
        bool readable = CanList(blocked);
        if (readable) blocked = "/proc/1/map_files";
        Assert.False(CanList(blocked), "this machine has no folder this test cannot read");
        var faults = new List<ContentError>();
        // If the test's own folder is unreadable, the walk starts at the content root and must
        // report just that one subfolder. If not, the walk is given the replacement folder
        // directly, as that lies outside the content.
        ContentFiles.Under(readable ? blocked : folder.Root, faults);
        var fault = Assert.Single(faults);
        Assert.Equal((blocked, "$"), (fault.File, fault.JsonPath));
        Assert.Contains("this folder cannot be read", fault.Message);
        // Gives the permissions back so that the recursive delete in Dispose can enter the folder.
        File.SetUnixFileMode(folder.PathOf("templates/blocked"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Tells by trying whether a folder can be listed. The enumeration is lazy, so ToList walks it
    /// to the end inside the try; errors other than denied access or I/O are passed on.
    /// </summary>
    private static bool CanList(string dir)
    {
        try
        {
            Directory.EnumerateFileSystemEntries(dir).ToList();
            return true;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return false;
        }
    }

    [Fact]
    public void A_relative_content_path_holding_a_nul_is_not_a_safe_path()
    {
        // In this ordinary C# string \0 is a real NUL character, and it is the only difference
        // from the path accepted below.
        Assert.False(ContentLibrary.IsSafeRelativePath("recipes/\0medium.json"));
        Assert.True(ContentLibrary.IsSafeRelativePath("recipes/medium.json"));
    }
}
