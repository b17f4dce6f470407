using System.Collections;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// For demonstration scenes: after a delay it wrecks the listed tanks and calls a barrage on a
/// target, so wrecks, blown-off turrets and artillery can be watched without a battle.
/// </summary>
public class Demonstration_Strike_CS : Component
{
    [Designer("Seconds after the scene starts before the strike is called.")]
    public float Delay = 1f;
    [Designer("Tanks the strike destroys, one after another.")]
    public List<Transform> Wreck_Targets = new();
    [Designer("The artillery battery that fires the strike.")]
    public Artillery_Fire_CS? Artillery;
    [Designer("Artillery: where it fires.")]
    public Transform? Artillery_Target;
    [Designer("Number of shells the strike fires.")]
    public int Artillery_Shells = 12;

    [Designer("Track colliders struck hard enough to break their side's track.")]
    public List<Damage_Control_04_Track_Collider_CS> Track_Hits = new();

    protected override void Start() => StartCoroutine(Strike());

    private IEnumerator Strike()
    {
        yield return new WaitForSeconds(Delay);
        foreach (var tank in Wreck_Targets)
            tank?.GameObject.GetComponentInChildren<Damage_Control_Center_CS>()?.Receive_Damage(float.PositiveInfinity, 0, 0);
        foreach (var track in Track_Hits) track?.Get_Damage(float.PositiveInfinity, 0);
        if (Artillery != null) Artillery.Fire(Artillery_Target, Artillery_Shells);
    }
}
