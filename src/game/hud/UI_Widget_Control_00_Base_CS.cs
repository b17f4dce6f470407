using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// A HUD widget driven by one tank: every tank carries its own copy, and only the selected tank's copy
/// touches the shared image. Derived widgets find their image before the first frame and hide it on
/// deselection and on their tank's destruction.
/// </summary>
public abstract class UI_Widget_Control_00_Base_CS : Component
{
    protected bool isSelected;

    /// <summary>Hides every image this widget drives.</summary>
    protected abstract void Hide_Images();

    /// <summary>
    /// The widget's scene object by name; null when the name is empty (the widget is not wanted here)
    /// or the object is missing (logged). Either way the component removes itself.
    /// </summary>
    protected GameObject? Find_Widget(string? widgetName)
    {
        if (string.IsNullOrEmpty(widgetName))
        {
            Destroy(this);
            return null;
        }
        var go = Engine.Find(widgetName);
        if (go == null)
        {
            Log.Warning(widgetName + " cannot be found in the scene.");
            Destroy(this);
        }
        return go;
    }

    /// <summary>The camera the player sees; null before a tank is selected or while the gun sight has switched the rig off.</summary>
    protected Camera? Main_Camera => Engine.Rendering.MainCamera;

    protected void Selected(bool isSelected)
    {
        if (isSelected)
        {
            this.isSelected = true;
        }
        else if (this.isSelected)
        {
            this.isSelected = false;
            Hide_Images();
        }
    }

    /// <summary>The tank lost the part this widget reports on.</summary>
    protected void Remove()
    {
        if (isSelected) Hide_Images();
        // Removal takes effect after the frame; this frame's late step must not show the images again.
        isSelected = false;
        Destroy(this);
    }

    private void Pause(bool isPaused) => Enabled = !isPaused;

    protected static void Show(Graphic? image, bool on)
    {
        if (image != null && image.IsAlive && image.Enabled != on) image.Enabled = on;
    }
}
