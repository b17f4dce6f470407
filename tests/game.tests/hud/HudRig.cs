/*
 * Builds a small headless scene in which HUD controls on a bare tank drive images on a canvas. The
 * constructor creates the objects between BeginBuild and EndBuild, steps once, broadcasts
 * "Selected" down the tank and steps again, so a test starts with the tank already selected. Tests
 * then write to Aiming, Fire or Sight, step Host and read the images. The rig overwrites a static
 * input setting for its lifetime, so it must be disposed to put the old value back.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>
/// A HUD canvas with the four tank-driven images, and a bare tank carrying their controls: aiming on
/// the main body, the gun with its trigger, and the gun camera beside a main camera rig. Nothing reads
/// devices; tests set the aim and the gun's state themselves.
/// </summary>
public sealed class HudRig : IDisposable
{
    /// <summary>
    /// Read by a field initializer, which runs before the constructor body, so it holds the value
    /// from before the rig overwrites the static setting.
    /// </summary>
    private readonly int storedInputType = General_Settings_CS.Input_Type;

    /// <summary>
    /// The optional setUp receives this rig with its components added but the build still open; a
    /// test uses it to rename an image or add a component.
    /// </summary>
    public HudRig(Action<HudRig>? setUp = null)
    {
        General_Settings_CS.Input_Type = 99;
        var e = Host.Engine;
        e.BeginBuild();
        var canvas = e.CreateObject("HUD");
        canvas.AddComponent<Canvas>();
        Marker = Widget(canvas, "Aim_Marker");
        Reticle = Widget(canvas, "Reticle");
        Wheel = Widget(canvas, "Reticle_Wheel");
        Circle = Widget(canvas, "Relocad_Circle");
        Circle_Back = Widget(Circle.GameObject, "Back");
        Top = e.CreateObject("Tank");
        Hull = e.CreateObject("MainBody", Top.Transform);
        Aiming = Hull.AddComponent<Aiming_Control_CS>();
        Marker_Control = Hull.AddComponent<UI_Aim_Marker_Control_CS>();
        var pivot = e.CreateObject("Camera_Pivot", Hull.Transform);
        var point = e.CreateObject("Camera_Point", Hull.Transform);
        point.Transform.LocalPosition = new Vector3(0f, 3f, -10f);
        var manager = pivot.AddComponent<Camera_Points_Manager_CS>();
        manager.Camera_Points = new[] { new CameraPoint { Camera_Point = point.Transform, FOV = 40f } };
        var main = e.CreateObject("Main_Camera", pivot.Transform);
        Main_Camera = main.AddComponent<Camera>();
        main.AddComponent<AudioListener>();
        Gun = e.CreateObject("Cannon_Base", Hull.Transform);
        Gun.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        Fire = Gun.AddComponent<Cannon_Fire_CS>();
        Circle_Control = Gun.AddComponent<UI_Reloading_Circle_CS>();
        var sight = e.CreateObject("Gun_Camera", Gun.Transform);
        Gun_Camera = sight.AddComponent<Camera>();
        Sight = sight.AddComponent<Gun_Camera_CS>();
        Sight.Maximum_FOV = 40f;
        Sight.Minimum_FOV = 5f;
        Reticle_Control = sight.AddComponent<Reticle_Control_CS>();
        Wheel_Control = sight.AddComponent<ReticleWheel_Control_CS>();
        // Runs before EndBuild and the first step, so changed image names are in place when the
        // controls start. Changing them after construction would come after two steps have already
        // run.
        setUp?.Invoke(this);
        e.EndBuild();
        Host.Step();
        Top.BroadcastMessage("Selected", true);
        Host.Step();
    }

    public HeadlessHost Host { get; } = new();

    public Engine Engine => Host.Engine;

    public Image Marker { get; }

    public Image Reticle { get; }

    public Image Wheel { get; }

    public Image Circle { get; }

    public Image Circle_Back { get; }

    public GameObject Top { get; }

    public GameObject Hull { get; }

    public GameObject Gun { get; }

    public Aiming_Control_CS Aiming { get; }

    public UI_Aim_Marker_Control_CS Marker_Control { get; }

    public Camera Main_Camera { get; }

    public Camera Gun_Camera { get; }

    public Gun_Camera_CS Sight { get; }

    public Cannon_Fire_CS Fire { get; }

    public UI_Reloading_Circle_CS Circle_Control { get; }

    public Reticle_Control_CS Reticle_Control { get; }

    public ReticleWheel_Control_CS Wheel_Control { get; }

    /// <summary>
    /// Mode 2 enters the gun sight and mode 1 leaves it; a step must follow before the reticle and
    /// wheel images are checked.
    /// </summary>
    public void Enter_Gun_Sight(bool on) => Sight.Switch_Mode(on ? 2 : 1);

    private Image Widget(GameObject parent, string name)
    {
        var go = Host.Engine.CreateObject(name, parent.Transform);
        go.AddComponent<RectLayout>().SizeDelta = new Vector2(64f, 64f);
        return go.AddComponent<Image>();
    }

    public void Dispose()
    {
        // The host goes first, so the engine is shut down before the static input type changes
        // back under it.
        Host.Dispose();
        General_Settings_CS.Input_Type = storedInputType;
    }
}
