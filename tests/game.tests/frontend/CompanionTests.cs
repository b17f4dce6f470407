/*
 * Tests three independent components, each built on a fresh headless host. Keys come from a held
 * device whose set of pressed keys the tests edit between frames, and captures go to a list of
 * paths instead of an image file. Components are built through one helper that fills in their
 * fields before the first frame runs, since that frame is where they take their offset, notice a
 * missing target or switch the tanks.
 */
using System.Numerics;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Frontend;

/// <summary>The small companions of battle scenes: the screenshot key, the follow camera and the tank model switch.</summary>
public class CompanionTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly HeldDevice keys = new();
    private readonly List<string> captures = new();

    public CompanionTests()
    {
        host.Engine.Input.Device = keys;
        host.Engine.Application.CaptureHandler = captures.Add;
    }

    public void Dispose() => host.Dispose();

    private T Add<T>(string name, Action<T>? set = null, Vector3 position = default) where T : Component, new()
    {
        // Position and fields are set between BeginBuild and EndBuild, so the component is fully
        // configured by the time the test steps the host. The follow camera depends on this: it
        // derives its offset from the starting position.
        host.Engine.BeginBuild();
        var go = host.Engine.CreateObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<T>();
        set?.Invoke(c);
        host.Engine.EndBuild();
        return c;
    }

    private string Shot(int n) => Path.Combine(host.DataDirectory, $"Screenshot{n}.png");

    [Fact]
    public void G_takes_one_capture_a_press_at_the_next_free_number_in_the_data_folder()
    {
        Directory.CreateDirectory(host.DataDirectory);
        // Numbers 1 and 3 are taken, so the first capture gets 2. The handler only notes the path
        // and writes no file, yet the second press gets 4: the numbering goes on from 2 and skips
        // the existing 3.
        File.WriteAllText(Shot(1), "");
        File.WriteAllText(Shot(3), "");
        Add<takeScreenshot>("Screenshot");
        host.Step();
        keys.Keys.Add(takeScreenshot.Key);
        // The key is held for three frames and still gives one capture. A frame with the key
        // released is needed before the next press counts.
        host.Step(3);
        Assert.Equal(new[] { Shot(2) }, captures);
        keys.Keys.Clear();
        host.Step();
        keys.Keys.Add(takeScreenshot.Key);
        host.Step();
        Assert.Equal(new[] { Shot(2), Shot(4) }, captures);
        Assert.Contains("Screen = 4", host.Capture.At(LogLevel.Information));
    }

    /// <summary>
    /// The fraction is the smooth speed limited to the range 0 to 1: 2 puts the camera at its goal
    /// in one frame, and -1 leaves it where it is.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void The_follow_camera_blends_toward_the_target_and_its_offset_and_looks_at_the_target(float smooth, float fraction)
    {
        var target = host.Engine.CreateObject("Target").Transform;
        var cam = Add<CameraFollow>("Camera", c => { c.target = target; c.smoothSpeed = smooth; }, new Vector3(0f, 5f, -10f));
        host.Step();
        // The target stands at the origin, so the offset equals the camera's starting position.
        Assert.Equal(new Vector3(0f, 5f, -10f), cam.offset);
        target.Position = new Vector3(20f, 0f, 0f);
        host.Step();
        // The goal is the target plus the offset, (20, 5, -10), which differs from the start in X
        // alone. At 0.5 the camera therefore moves to X = 10.
        var expected = new Vector3(20f * fraction, 5f, -10f);
        Assert.True(Vector3.Distance(expected, cam.Transform.Position) < 1e-3f, $"camera at {cam.Transform.Position}, expected {expected}");
        var toTarget = Vector3.Normalize(target.Position - cam.Transform.Position);
        Assert.True(Vector3.Dot(toTarget, cam.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void A_custom_offset_is_kept_and_a_camera_without_a_target_says_so_and_stops()
    {
        var target = host.Engine.CreateObject("Target").Transform;
        // The far starting position would give a very different offset if it were used, and a
        // speed of 1 reaches the goal in a single frame.
        var cam = Add<CameraFollow>("Camera", c => { c.target = target; c.isCustomOffset = true; c.offset = new Vector3(0f, 3f, -6f); c.smoothSpeed = 1f; }, new Vector3(50f, 50f, 50f));
        host.Step();
        Assert.Equal(new Vector3(0f, 3f, -6f), cam.Transform.Position);
        var lost = Add<CameraFollow>("Lost_Camera");
        host.Step();
        Assert.False(lost.Enabled);
        Assert.Contains(host.Errors, e => e.Contains("CameraFollow: 'Lost_Camera' has no target"));
    }

    /// <summary>
    /// A shown index of -1 stands for no tank at all. With one tank or none, index 1 does not
    /// exist, so each tank is switched off and no error is logged.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(1, -1)]
    [InlineData(0, -1)]
    public void The_tank_model_switch_shows_tank_1_alone(int count, int shown)
    {
        var tanks = Enumerable.Range(0, count).Select(i => host.Engine.CreateObject($"Tank_{i}")).ToList();
        var manager = Add<GameManagerScript>("Game_Manager", m => m.Tanks = tanks);
        host.Step();
        Assert.Equal(1, manager.tankId);
        for (int i = 0; i < count; i++) Assert.Equal(i == shown, tanks[i].ActiveSelf);
        Assert.Empty(host.Errors);
    }
}
