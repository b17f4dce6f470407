using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Keeps the tutorial objects of the current input type (a group's index is its input type) and removes the others.</summary>
public class Tutorial_Message_Controller_CS : Component
{
    [RuntimeState]
    public Tutorial_Messages?[] tutorialMessagesGroups = [];

    protected override void Start()
    {
        for (int i = 0; i < tutorialMessagesGroups.Length; i++)
        {
            if (i == General_Settings_CS.Input_Type || tutorialMessagesGroups[i] is not { } group) continue;
            foreach (var target in group.targetObjects)
            {
                if (target != null) Destroy(target);
            }
        }
        Destroy(GameObject);
    }
}
