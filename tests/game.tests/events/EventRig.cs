/*
 * Builds the events, tanks and trigger volumes that the event tests need, on a headless engine
 * held by the rig's host. The constructor registers the game's component types before a test adds
 * anything. Event, Tank and Volume each build their object between BeginBuild and EndBuild; a test
 * then advances time with Step, Run or Drive and reads the results from Journal. Disposing the rig
 * disposes the host, so the test that creates a rig must also dispose it.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Events;

/// <summary>Event objects, tanks and trigger volumes built in code on a headless engine.</summary>
public sealed class EventRig : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly CountingAdverts Adverts = new();

    public EventRig()
    {
        Engine.Adverts = Adverts;
        Engine.Content.Types.Register(typeof(ID_Settings_CS).Assembly);
        Tanks.Controller(Engine);
    }

    public Engine Engine => Host.Engine;

    public GameJournal Journal => GameJournal.Of(Engine);

    public void Dispose() => Host.Dispose();

    public void Step(int frames = 1) => Host.Step(frames);

    public void Run(float seconds) => Host.Run(seconds);

    /// <summary>
    /// The settings and the enabled flag are applied before EndBuild, so a test that needs a
    /// sleeping event passes enabled: false rather than switching it off later.
    /// </summary>
    public Event_Controller_CS Event(string name, Action<Event_Controller_CS> set, bool enabled = true, Vector3 position = default)
    {
        Engine.BeginBuild();
        var go = Engine.CreateObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<Event_Controller_CS>();
        set(c);
        c.Enabled = enabled;
        Engine.EndBuild();
        return c;
    }

    /// <summary>A tank top object with identity, respawn controller, AI settings and a hull on the hull layer.</summary>
    public Transform Tank(string name, int id = 0, int relationship = 1, int respawns = 0, Vector3 position = default, Transform? parent = null)
    {
        Engine.BeginBuild();
        var top = Engine.CreateObject(name, parent);
        top.Transform.Position = position;
        var identity = top.AddComponent<ID_Settings_CS>();
        identity.Tank_ID = id;
        identity.Relationship = relationship;
        // With the default of 0 a wrecked tank counts as destroyed at once; a higher number makes
        // the triggers treat it as still able to return.
        top.AddComponent<Respawn_Controller_CS>().Respawn_Times = respawns;
        top.AddComponent<AI_Settings_CS>();
        var body = Engine.CreateObject("MainBody", top.Transform);
        body.Layer = Layer_Settings_CS.Body_Layer;
        body.Transform.LocalPosition = Vector3.Zero;
        var rb = body.AddComponent<Rigidbody>();
        // Without gravity the hull stays where a test puts it, with no ground needed beneath.
        rb.UseGravity = false;
        body.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 3f);
        var turret = Engine.CreateObject("Turret_Base", body.Transform);
        body.AddComponent<Damage_Control_Center_CS>().Turret_Props.Add(new TurretDamageControlProp { turretBaseTransform = turret.Transform, hitPoints = 600f });
        Engine.EndBuild();
        return top.Transform;
    }

    public static Respawn_Controller_CS Respawn(Transform tank) => tank.GameObject.GetComponentInChildren<Respawn_Controller_CS>(includeInactive: true)!;

    public static Transform Hull(Transform tank) => tank.GameObject.GetComponentInChildren<Rigidbody>(includeInactive: true)!.Transform;

    /// <summary>Moves a tank's hull to a place; the physics reports any volume it enters in the next step.</summary>
    public void Drive(Transform tank, Vector3 position)
    {
        // The top object stays behind; only the hull moves. Body and transform are both set so
        // that they agree, and the body is woken in case it had gone to sleep.
        var hull = Tank_Body(tank);
        hull.Position = position;
        hull.Transform.Position = position;
        hull.WakeUp();
        Step(2);
    }

    private static Rigidbody Tank_Body(Transform tank) => tank.GameObject.GetComponentInChildren<Rigidbody>(includeInactive: true)!;

    public Trigger_Collider_CS Volume(string name, Vector3 position, float size = 10f)
    {
        Engine.BeginBuild();
        var go = Engine.CreateObject(name);
        go.Transform.Position = position;
        // A cube centred on the position: with the default size, one at z = 50 covers z 45 to 55.
        // It is added as a plain collider, which Trigger_Collider_CS turns into a trigger.
        go.AddComponent<BoxCollider>().Size = new Vector3(size, size, size);
        var volume = go.AddComponent<Trigger_Collider_CS>();
        Engine.EndBuild();
        return volume;
    }

    /// <summary>A small tank template with the parts a spawn writes to.</summary>
    public Template Tank_Template(string name = "Wave_Tank")
    {
        // The name parameter is only the name the template is registered under; the root object
        // stays Wave_Tank. The layer is a literal 11 here while Tank reads Body_Layer, so a change
        // to that constant does not reach this text.
        var root = JsonNode.Parse("""
        {
          "name": "Wave_Tank",
          "components": [
            { "type": "ID_Settings_CS" },
            { "type": "Respawn_Controller_CS" },
            { "type": "Special_Settings_CS" },
            { "type": "AI_Settings_CS" }
          ],
          "children": [
            { "name": "MainBody", "layer": 11, "components": [
              { "type": "Rigidbody", "IsKinematic": true, "UseGravity": false },
              { "type": "BoxCollider", "Size": [2, 1, 3] },
              { "type": "Damage_Control_Center_CS",
                "Turret_Props": [ { "turretBaseTransform": { "ref": "/MainBody/Turret_Base" }, "hitPoints": 600 } ] }
            ], "children": [ { "name": "Turret_Base" } ] }
          ]
        }
        """)!.AsObject();
        return Engine.Content.AddTemplate(name, root);
    }

    /// <summary>
    /// Only the tag changes: no damage is dealt and Respawn_Times is untouched, so the test decides
    /// separately whether the tank can return.
    /// </summary>
    public void Wreck(Transform tank) => tank.GameObject.Tag = "Finish";

    public int Count(JournalKind kind) => Journal.CountOf(kind);
}
