using Tankbattle.Platform;

namespace Tankbattle.Authoring;

/// <summary>Teaches a content library the generators, the components they write and the game's template slots.</summary>
public static class AuthoringContent
{
    public static void Register(ContentLibrary content)
    {
        content.RegisterGenerator(new TankGenerator());
        content.RegisterGenerator(new TerrainGenerator());
        content.Types.Register(typeof(TerrainSurface));
        SelectedTank.Register(content);
    }
}
