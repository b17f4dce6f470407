using System.Numerics;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Frontend;

/// <summary>
/// Turns a stand through a whole turn and says where a model on it, as drawn, leaves the screen or
/// passes behind a panel or button (each part's box on screen, so a gun barrel counts along its length).
/// </summary>
public static class TurntableSweep
{
    public static void Check(Camera camera, Transform stand, GameObject model, (string Name, RectangleF Box)[] keep, int width, int height, List<string> failures)
    {
        var stored = stand.Rotation;
        for (int angle = 0; angle < 360; angle += 10)
        {
            stand.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
            foreach (var part in model.GetComponentsInChildren<MeshRenderer>())
            {
                if (part.Mesh == null || part.Name == "Antenna") continue;
                var world = part.Transform.WorldMatrix;
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                foreach (var v in part.Mesh.Vertices)
                {
                    var p = camera.WorldToScreenPoint(Vector3.Transform(v, world));
                    (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
                }
                if (x0 < 0f || x1 > width || y0 < 0f || y1 > height) failures.Add($"{model.Name}'s {part.Name} at {angle} degrees leaves the screen");
                foreach (var (name, a) in keep)
                {
                    if (x0 < a.X + a.Width && a.X < x1 && y0 < a.Y + a.Height && a.Y < y1) failures.Add($"{model.Name}'s {part.Name} at {angle} degrees passes behind {name}");
                }
            }
        }
        stand.Rotation = stored;
    }
}
