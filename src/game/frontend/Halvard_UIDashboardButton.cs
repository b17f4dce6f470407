using Tankbattle.Platform;

/// <summary>
/// An on-screen dashboard button, bound to <see cref="OnClicked"/>. Its presses set the shared flags
/// and counters below, which the tank's input components read and clear.
/// </summary>
public class Halvard_UIDashboardButton : Component
{
    public enum ButtonType
    {
        Fire,
        Start,
        Headlights,
        ChangeCamera,
        ChangeAmmunation,
    }

    /// <summary>Fire requested; the gun clears it after each shot.</summary>
    public static bool isFire;

    /// <summary>A change of ammunition requested; cleared when the shell type is switched.</summary>
    public static bool isAmo;

    /// <summary>Counts ammunition presses; reset by the firing input.</summary>
    public static int amo;

    /// <summary>A change of camera requested; cleared by the remote-camera inputs.</summary>
    public static bool isCam;

    /// <summary>The camera mode, 0 or 1.</summary>
    public static int camMode = 1;

    /// <summary>Flipped by each headlights press: the remote camera's zoom.</summary>
    public static bool isZoom;

    [Designer("What the button does when pressed (fire, ammunition, camera, zoom, start, ...).")]
    public ButtonType _buttonType;

    public void OnClicked()
    {
        switch (_buttonType)
        {
            case ButtonType.Fire:
                isFire = true;
                break;
            case ButtonType.Headlights:
                isZoom = !isZoom;
                break;
            case ButtonType.ChangeCamera:
                isCam = true;
                camMode++;
                if (camMode > 1) camMode = 0;
                break;
            case ButtonType.ChangeAmmunation:
                isAmo = true;
                amo++;
                break;
            // Start switches engines of vehicles this game does not have; its tanks are unaffected.
            case ButtonType.Start:
                break;
        }
    }
}
