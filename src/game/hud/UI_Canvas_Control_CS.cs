using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Lets the player hide and show a canvas with the canvas key or a button.</summary>
public class UI_Canvas_Control_CS : Component
{
    private Canvas? thisCanvas;
    private bool isEnabled;

    protected override void Start()
    {
        thisCanvas = GetComponent<Canvas>();
        if (thisCanvas != null) isEnabled = thisCanvas.Enabled;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(General_Settings_CS.Switch_Canvas_Key)) Button_Push();
    }

    public void Button_Push()
    {
        if (thisCanvas == null) return;
        isEnabled = !isEnabled;
        thisCanvas.Enabled = isEnabled;
    }
}
