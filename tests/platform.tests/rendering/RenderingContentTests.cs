/*
 * Feeds scene JSON to the engine and checks what comes out, either as live components after
 * LoadScene and a step, or as the error list from Content.Check. Folder wraps a fragment of
 * objects in a minimal content folder with one scene, and a headless host opens its root. The last
 * test turns to the default content instead and validates the showroom scene there.
 */
namespace Tankbattle.Platform.Tests;

public class RenderingContentTests
{
    /// <summary>
    /// The text goes straight between the array brackets, so callers pass comma-separated JSON
    /// objects without brackets of their own.
    /// </summary>
    private static ContentFolder Folder(string objects) => new(new Dictionary<string, string>
    {
        ["scenes.json"] = """{ "scenes": [ { "index": 0, "name": "S", "file": "scenes/s.json" } ] }""",
        ["scenes/s.json"] = "{ \"objects\": [" + objects + "] }",
    });

    [Fact]
    public void Scenes_write_meshes_materials_lights_and_cameras_and_equal_meshes_are_shared()
    {
        using var folder = Folder("""
            { "name": "A", "components": [ { "type": "MeshRenderer", "Mesh": { "shape": "bevelbox", "size": [4, 3, 6], "bevel": 0.2 },
              "Material": { "color": [0.5, 0.6, 0.4, 1], "texture": "checker", "textureOffset": [0.25, 0] } } ] },
            { "name": "B", "components": [ { "type": "MeshRenderer", "Mesh": { "shape": "bevelbox", "size": [4, 3, 6], "bevel": 0.2 } } ] },
            { "name": "Sun", "components": [ { "type": "Light", "Type": "Directional", "Intensity": 1.2 } ] },
            { "name": "Eye", "tag": "MainCamera", "components": [ { "type": "Camera", "FieldOfView": 40, "Rect": [0, 0, 0.5, 1] } ] }
            """);
        // Declared after the folder and therefore disposed before it, so the content outlives the
        // host that reads it.
        using var host = new HeadlessHost(folder.Root);
        host.Engine.Scenes.LoadScene("S");
        host.Step();
        Assert.Empty(host.Errors);
        var a = host.Engine.Find("A")!.GetComponent<MeshRenderer>()!;
        var b = host.Engine.Find("B")!.GetComponent<MeshRenderer>()!;
        // The same instance is required, not just equal geometry: A and B spell out identical
        // shape settings and must share one mesh.
        Assert.Same(a.Mesh, b.Mesh);
        Assert.Equal(new Color(0.5f, 0.6f, 0.4f), a.Material.Color);
        Assert.Equal("checker", a.Material.Texture!.Name);
        Assert.Equal(0.25f, a.Material.GetTextureOffset(Material.MainTextureName).X);
        Assert.Equal(1.2f, host.Engine.Rendering.Sun!.Intensity);
        var cam = host.Engine.Rendering.MainCamera!;
        Assert.Equal(40f, cam.FieldOfView);
        // The camera's Rect covers half the width, so 640 pixels implies a headless screen 1280
        // wide.
        Assert.Equal(640f, cam.PixelRect.Width);
    }

    /// <summary>
    /// Each row breaks one rule and quotes part of the message expected; the height field, for
    /// instance, needs 3 × 3 = 9 heights but gets 2.
    /// </summary>
    [Theory]
    [InlineData("""{ "shape": "cone" }""", "'cone' is not a mesh shape")]
    [InlineData("""{ "shape": "box", "size": [1, 2] }""", "\"size\" must be an array of 3 numbers")]
    [InlineData("""{ "shape": "box", "colour": [1, 1, 1] }""", "'colour' is not a setting here")]
    [InlineData("""{ "shape": "heightfield", "columns": 3, "rows": 3, "heights": [1, 2] }""", "\"heights\" has 2 values for 3 × 3 points")]
    [InlineData("""{ "size": [1, 1, 1] }""", "a mesh needs \"shape\"")]
    public void A_bad_mesh_is_an_error_at_its_field(string mesh, string expected)
    {
        using var folder = Folder("""{ "name": "A", "components": [ { "type": "MeshRenderer", "Mesh": """ + mesh + " } ] }");
        using var host = new HeadlessHost(folder.Root);
        // Check returns the problems as a list without any scene being loaded.
        var errors = host.Engine.Content.Check();
        // Exactly one error is allowed, so one bad field must not set off follow-up errors. The
        // message must also name the field and the file, which is how an author finds the spot.
        var e = Assert.Single(errors);
        Assert.Contains(expected, e.ToString());
        Assert.Contains("Mesh", e.ToString());
        Assert.Contains("s.json", e.ToString());
    }

    [Fact]
    public void A_material_names_only_known_textures()
    {
        using var folder = Folder("""{ "name": "A", "components": [ { "type": "MeshRenderer", "Material": { "texture": "marble" } } ] }""");
        using var host = new HeadlessHost(folder.Root);
        var e = Assert.Single(host.Engine.Content.Check());
        Assert.Contains("'marble' is not a texture", e.ToString());
    }

    [Fact]
    public void The_showroom_scene_is_valid_content()
    {
        using var host = new HeadlessHost();
        var file = Path.Combine(host.Engine.Content.Root, "scenes", "showroom.json");
        // Checked first, so a missing file is reported by its path and not as some content error.
        Assert.True(File.Exists(file), $"{file} is missing");
        Assert.Empty(host.Engine.Content.Check(file));
        // Ties the scene to index 20; if nothing is registered there, the null-conditional makes
        // the comparison fail instead of throwing.
        Assert.Equal("Showroom", host.Engine.Content.Scenes.ByIndex(20)?.Name);
    }
}
