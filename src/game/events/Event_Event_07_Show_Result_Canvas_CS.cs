/*
 * Hides the result canvas at preparation and shows it when the event runs, then journals the
 * result and hands the cursor back to the player.
 */
namespace Marrowind.Tarvok;

/// <summary>Ends the battle: shows the result canvas, stops the pause key and frees the cursor.</summary>
public class Event_Event_07_Show_Result_Canvas_CS : Event_Event_00_Base_CS
{
    public override void Prepare_Event(Event_Controller_CS eventControllerScript)
    {
        base.Prepare_Event(eventControllerScript);
        if (eventControllerScript.Result_Canvas == null)
        {
            Give_Up(" cannot be executed, because the 'Result Canvas' is not assigned.");
            // Without this return the line below would dereference the missing canvas.
            return;
        }
        eventControllerScript.Result_Canvas.Enabled = false;
    }

    public override void Execute_Event()
    {
        var c = eventControllerScript;
        if (c == null) return;
        if (Game_Controller_CS.Instance != null) Game_Controller_CS.Instance.Allow_Pause = false;
        if (c.Result_Canvas != null)
        {
            c.Result_Canvas.Enabled = true;
            ref var e = ref GameJournal.Of(Engine).Add(JournalKind.Result);
            e.Other = c.Result_Canvas.GameObject;
        }
        // Runs, like the cursor release, even if the canvas has gone since preparation.
        AdvertCheckpoint.Run(Engine.Adverts);
        Input.CursorLock = Tankbattle.Platform.CursorLockMode.None;
        Input.CursorVisible = true;
        // Unlike End_Unless_Armed, this ends the object even with a trigger still armed.
        Destroy(GameObject);
    }
}
