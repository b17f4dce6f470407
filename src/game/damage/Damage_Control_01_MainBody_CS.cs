/*
 * Hits on the hull go to the damage centre as type 0, index 0, and a check each frame sends it
 * infinite damage once the hull has rolled more than 90 degrees.
 */
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>The hull's receiver; it also destroys a tank that has rolled over.</summary>
[RequiresComponent(typeof(Damage_Control_Center_CS), OnOrAbove = true)]
public class Damage_Control_01_MainBody_CS : Damage_Control_00_Base_CS
{
    [RuntimeState]
    public Transform? bodyTransform;

    protected override void Initialize()
    {
        base.Initialize();
        bodyTransform = Transform;
    }

    public override bool Get_Damage(float damage, int bulletType) => Forward(damage, 0, 0);

    internal override (object Owner, int Type, int Index) Part => Part_Of(0, 0);

    protected override void Update()
    {
        if (bodyTransform == null || centerScript == null || centerScript.isDead) return;
        if (MathF.Abs(Roll(bodyTransform)) > 90f) centerScript.Receive_Damage(float.PositiveInfinity, 0, 0);
    }

    /// <summary>The node's world rotation about its forward axis, in (−180, 180].</summary>
    public static float Roll(Transform node)
    {
        // The angle may come as anything up to 360, so 350 becomes −10 and a slight lean to either
        // side stays small; −190 becomes 170.
        float z = node.EulerAngles.Z % 360f;
        if (z > 180f) z -= 360f;
        else if (z <= -180f) z += 360f;
        return z;
    }

    private void MainBody_Destroyed_Linkage() => Destroy(this);
}
