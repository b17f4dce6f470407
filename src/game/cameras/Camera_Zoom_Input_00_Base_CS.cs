/*
 * Links a zoom input to its Camera_Zoom_CS; Prepare must run before Get_Input, whose overrides
 * write Zoom_Input through that link.
 */
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Base of the camera zoom inputs.</summary>
public class Camera_Zoom_Input_00_Base_CS : Component
{
    protected Camera_Zoom_CS zoomScript = null!;

    public virtual void Prepare(Camera_Zoom_CS zoomScript) => this.zoomScript = zoomScript;

    public virtual void Get_Input()
    {
    }
}
