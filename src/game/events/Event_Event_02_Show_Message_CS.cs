/*
 * Passes the controller's text settings to a display component and journals the message; an event
 * prepared without a text object takes itself off instead.
 */
namespace Marrowind.Tarvok;

/// <summary>Shows a message on the battle's message display.</summary>
public class Event_Event_02_Show_Message_CS : Event_Event_00_Base_CS
{
    public override void Prepare_Event(Event_Controller_CS eventControllerScript)
    {
        base.Prepare_Event(eventControllerScript);
        if (eventControllerScript.Event_Text == null) Give_Up("  cannot be executed, because the 'Text' is not assigned.");
    }

    public override void Execute_Event()
    {
        var c = eventControllerScript;
        if (c == null) return;
        if (c.Event_Text != null)
        {
            // A text object without a display component gets one here, and later messages reuse
            // it.
            var display = c.Event_Text.GetComponent<UI_Text_Control_CS>() ?? c.Event_Text.GameObject.AddComponent<UI_Text_Control_CS>();
            display.Receive_Text(c.Event_Message, c.Event_Message_Color, c.Event_Message_Time);
            ref var e = ref GameJournal.Of(Engine).Add(JournalKind.Message);
            e.Other = GameObject;
            e.Amount = c.Event_Message_Time;
        }
        // An armed once-per-tank trigger keeps the object for its next run.
        End_Unless_Armed();
    }
}
