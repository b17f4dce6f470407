/*
 * Awake rearranges the direct children of this object, found by name, into the chain of base, gun
 * and barrels. Unless the turret is a child turret, the component's work ends there. For a child
 * turret it stays until Start, which moves the whole object under the parent turret's base. Both
 * paths end in Finish, also after an error.
 */
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Puts a turret built as flat parts together at creation: the barrels under the gun, the gun under
/// the turret base; a child turret is then mounted on its parent turret's base before the first frame.
/// </summary>
public class Turret_Finishing_CS : Component
{
    [Designer("The gun has several \"Barrel_Base\" parts.")]
    public bool Multiple_barrels_Flag;

    [Designer("This turret rides on another turret's base.")]
    public bool Child_Flag;

    [Designer("The turret this one rides on (its \"Turret_Base\" becomes this turret's parent).")]
    public Transform? Parent_Transform;

    private Transform thisTransform = null!;
    private Transform? turretBase;
    private Transform? cannonBase;
    private Transform? barrelBase;
    private bool finished;

    protected override void Awake()
    {
        thisTransform = Transform;
        if (!(Multiple_barrels_Flag ? Assemble_Barrels() : Assemble_Single()))
        {
            Log.Error("'Turret_Finishing_CS' could not change the hierarchy of the turret.");
            Log.Warning("Make sure the names of 'Turret_Base', 'Cannon_Base' and 'Barrel_Base'.");
            Finish();
            return;
        }
        if (!Child_Flag) Finish();
    }

    /// <summary>Removal takes effect after the frame; until then nothing more is done.</summary>
    private void Finish()
    {
        finished = true;
        Destroy(this);
    }

    private Transform? Child(string name)
    {
        for (int i = 0; i < thisTransform.ChildCount; i++)
        {
            var child = thisTransform.GetChild(i);
            if (child.Name == name) return child;
        }
        return null;
    }

    private bool Assemble_Single()
    {
        turretBase = Child("Turret_Base");
        cannonBase = Child("Cannon_Base");
        barrelBase = Child("Barrel_Base");
        // Checked before anything moves, so a missing part leaves the hierarchy as it was.
        if (turretBase == null || cannonBase == null || barrelBase == null) return false;
        barrelBase.SetParent(cannonBase);
        cannonBase.SetParent(turretBase);
        return true;
    }

    private bool Assemble_Barrels()
    {
        turretBase = Child("Turret_Base");
        cannonBase = Child("Cannon_Base");
        if (turretBase == null || cannonBase == null) return false;
        cannonBase.SetParent(turretBase);
        // Counted once, because the number of children shrinks as barrels move. With a base and
        // three barrels left this gives four passes; testing the live count would stop after two.
        int passes = thisTransform.ChildCount;
        for (int i = 0; i < passes; i++)
        {
            // Finds the first barrel still directly under this object; moving it away lets the
            // next pass find the next one. Passes left over find null and do nothing, and having
            // no barrel at all is not treated as a failure here.
            barrelBase = Child("Barrel_Base");
            barrelBase?.SetParent(cannonBase);
        }
        return true;
    }

    protected override void Start()
    {
        // Start can still run after Awake has called Finish; without this test an ordinary turret
        // would log the missing parent as an error.
        if (finished) return;
        var mount = Parent_Transform?.Find("Turret_Base");
        if (Parent_Transform == null) Log.Error("'Parent_Transform' for the child Turret is not assigned.");
        else if (mount == null) Log.Error("'Turret_Finishing_CS' could not change the hierarchy of the turret.");
        else thisTransform.SetParent(mount);
        // Reached after either error too: the turret then keeps its present parent and mounting is
        // not tried again.
        Finish();
    }
}
