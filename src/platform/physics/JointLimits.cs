namespace Tankbattle.Platform;

/// <summary>The range a joint may move through from where it was made: degrees for a hinge, metres for a suspension.</summary>
public struct JointLimits
{
    public float Min;
    public float Max;

    public JointLimits(float min, float max)
    {
        Min = min;
        Max = max;
    }
}
