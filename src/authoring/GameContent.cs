using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Authoring;

/// <summary>
/// The one place that teaches a content library the whole game: the game's components, the checks
/// of a tank's tree, the generators and the input settings. The program, the benchmarks and the tests' rigs all start here,
/// so content they load is read and checked alike.
/// </summary>
public static class GameContent
{
    public static void Configure(ContentLibrary content)
    {
        content.Types.Register(typeof(ID_Settings_CS).Assembly);
        content.TreeChecks.Add(TankRoot.Nested_Root_Fault);
        content.TreeChecks.Add(Damage_Control_Center_CS.Content_Fault);
        content.TreeChecks.Add(Respawn_Controller_CS.Content_Fault);
        AuthoringContent.Register(content);
        content.LoadInputSettings();
    }
}
