/*
 * Holds the manager reference for the mouse and gamepad inputs; the manager calls Prepare once,
 * before it first polls Get_Input.
 */
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Base of the camera rig manager's inputs.</summary>
public class Camera_Points_Manager_Input_00_Base_CS : Component
{
    protected Camera_Points_Manager_CS managerScript = null!;

    public virtual void Prepare(Camera_Points_Manager_CS managerScript) => this.managerScript = managerScript;

    public virtual void Get_Input()
    {
    }
}
