using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// How far a wheel has turned about its own axle (its local y) since it was at rest, in degrees
/// within [0, 360). A wheel laid on its side to face outward reads its spin here, where its local
/// Euler angles would mix the spin into the roll that lays it down.
/// </summary>
internal readonly struct WheelTurn(Transform wheel)
{
    private readonly Quaternion rest = wheel.LocalRotation;

    public float Angle => Euler.ToEuler(Quaternion.Conjugate(rest) * wheel.LocalRotation).Y;
}
