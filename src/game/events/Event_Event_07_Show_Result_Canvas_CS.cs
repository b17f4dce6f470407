namespace Marrowind.Tarvok;

/// <summary>
/// Ends the battle: shows the result canvas, stops the pause key and frees the cursor, once the
/// battle's one result is settled (<see cref="BattleResult"/>).
/// </summary>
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
        if (c.Result_Canvas != null) offered = Result.Offer(c.Result_Canvas);
        Destroy(GameObject);
    }

    private bool offered;

    private BattleResult Result => BattleResult.Of(GameObject.Scene ?? Engine.ActiveScene);

    /// <summary>After every result event of the frame has had its say, the battle's one result is shown.</summary>
    protected override void LateUpdate()
    {
        if (!offered) return;
        offered = false;
        if (Result.Settle() is not { } canvas) return;
        if (Game_Controller_CS.Instance != null) Game_Controller_CS.Instance.Allow_Pause = false;
        canvas.Enabled = true;
        ref var e = ref GameJournal.Of(Engine).Add(JournalKind.Result);
        e.Other = canvas.GameObject;
        AdvertCheckpoint.Run(Engine.Adverts);
        Input.CursorLock = Tankbattle.Platform.CursorLockMode.None;
        Input.CursorVisible = true;
    }
}
