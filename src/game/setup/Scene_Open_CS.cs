using System.Collections;
using Marrowind.Tarvok;
using Tankbattle.Platform;

/// <summary>
/// A button that leaves the scene for the next one: it locks every button of the scene, stops the
/// game, fades the screen out in real time, then loads the scene asynchronously.
/// </summary>
public class Scene_Open_CS : Component
{
    [Designer("0 open Scene_Name; 1 reload this scene; 2 from a battle to its setup scene; 3 from a setup scene to its battle.")]
    public int Scene_Type;
    [Designer("Name of the scene the button opens.")]
    public string Scene_Name = "";

    /// <summary>The scene this button opens from the active one.</summary>
    public string Target_Scene()
    {
        string current = Scenes.ActiveSceneName;
        return Scene_Type switch
        {
            3 => SetupSceneNames.Battle_Of(current),
            2 => SetupSceneNames.Setup_Of(current),
            1 => current,
            _ => Scene_Name,
        };
    }

    public void Button_Push()
    {
        string target = Target_Scene();
        // Refused before anything is locked or faded, so the player is not left on a dark, dead screen.
        if (Scenes.List.ByName(target) == null)
        {
            Log.Error($"Scene_Open_CS on {GameObject.Path}: the scene '{target}' is not in the scene list; the button does nothing.");
            return;
        }
        var own = GetComponent<Button>();
        if (own != null) own.Enabled = false;
        foreach (var button in Engine.FindObjectsOfType<Button>())
        {
            if (button == own) continue;
            if (button.TargetGraphic != null) button.TargetGraphic.Enabled = false;
            var text = button.GetComponentInChildren<Text>();
            if (text != null) text.Enabled = false;
            button.Enabled = false;
        }
        StartCoroutine(Open_Scene(target));
    }

    private IEnumerator Open_Scene(string target)
    {
        Time.TimeScale = 0f;
        if (Game_Controller_CS.Instance != null) Game_Controller_CS.Instance.Allow_Pause = false;
        var fade = Fade_Control_CS.Instance;
        if (fade != null)
        {
            fade.StartCoroutine("Fade_Out");
            for (float elapsed = 0f; elapsed < fade.Fade_Time; elapsed += Time.UnscaledDeltaTime) yield return null;
        }
        Scenes.LoadSceneAsync(target);
        Time.TimeScale = 1f;
    }
}
