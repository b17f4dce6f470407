/*
 * Checks how a scene's input type reaches the shared General_Settings_CS.Input_Type and which
 * cursor state follows. That setting and Option_Manager_CS.Instance are static and outlive a test,
 * so the constructor resets both and Dispose puts the type back. Manager builds the component,
 * runs one frame and leaves the results to be read.
 */
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class InputTypeManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public InputTypeManagerTests()
    {
        General_Settings_CS.Input_Type = 4;
        // An option manager left by an earlier test would decide the type in place of the scene.
        if (Option_Manager_CS.Instance != null) host.Engine.DestroyImmediate(Option_Manager_CS.Instance.GameObject);
        Option_Manager_CS.Instance = null;
    }

    public void Dispose()
    {
        host.Dispose();
        General_Settings_CS.Input_Type = 4;
    }

    private Input_Type_Manager_CS Manager(int type, bool forceCursor = false)
    {
        // The build block holds start-up back until the fields are set, so the component starts
        // with the given type.
        host.Engine.BeginBuild();
        var m = host.Engine.CreateObject("Input_Type_Manager").AddComponent<Input_Type_Manager_CS>();
        m.Input_Type = type;
        m.Show_Cursor_Forcibly = forceCursor;
        host.Engine.EndBuild();
        host.Step();
        return m;
    }

    [Theory]
    [InlineData(0, false, false, CursorLockMode.Locked)]
    [InlineData(1, false, false, CursorLockMode.Locked)]
    [InlineData(2, false, true, CursorLockMode.None)]
    [InlineData(3, false, true, CursorLockMode.None)]
    [InlineData(4, false, true, CursorLockMode.None)]
    [InlineData(0, true, true, CursorLockMode.None)]
    public void Without_an_option_manager_the_scene_sets_the_input_type_and_the_cursor(int type, bool force, bool visible, CursorLockMode lockMode)
    {
        // Starting from the opposite value proves that the manager wrote the visibility.
        host.Engine.Input.CursorVisible = !visible;
        Manager(type, force);
        Assert.Equal(type, General_Settings_CS.Input_Type);
        Assert.Equal((visible, lockMode), (host.Engine.Input.CursorVisible, host.Engine.Input.CursorLock));
    }

    [Fact]
    public void An_option_manager_decides_and_an_unknown_type_leaves_the_cursor_alone()
    {
        host.Engine.BeginBuild();
        host.Engine.CreateObject("Options").AddComponent<Option_Manager_CS>().Input_Type = 7;
        host.Engine.EndBuild();
        // Type 2 from the scene would show the cursor. It stays hidden because the option
        // manager's 7 wins and matches no cursor rule.
        host.Engine.Input.CursorVisible = false;
        Manager(2);
        Assert.Equal(7, General_Settings_CS.Input_Type);
        Assert.False(host.Engine.Input.CursorVisible);
    }
}
