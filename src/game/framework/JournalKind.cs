/*
 * Describes how the general-purpose slots of a JournalEntry are to be read for each sort of event.
 * Code that records an event passes one of the static instances to GameJournal.Add, fills the
 * slots that kind names, and the keys held here label them in the report. Kinds are compared by
 * reference in GameJournal.CountOf, so the shared instances must be used; a second object with the
 * same name would not match.
 */
namespace Marrowind.Tarvok;

/// <summary>
/// A kind of journal record and the report keys its slots are written under; a slot without a key
/// is not written. Adding a kind is one line here.
/// </summary>
public sealed class JournalKind
{
    public static readonly JournalKind Fired = new("fired", tank: "tank", tankId: "tank_id", number: "shell_type", point: "muzzle", vector: "velocity");
    /// <summary>
    /// TankId holds the shooter here, while the object struck goes in Other. The same slot means
    /// the tank itself in kinds such as Fired, so its meaning depends on the kind.
    /// </summary>
    public static readonly JournalKind Hit = new("hit", tankId: "shooter_id", other: "struck", part: "receiver", number: "shell_type", amount: "damage", point: "point", angle: "incidence");
    public static readonly JournalKind Ricochet = new("ricochet", tankId: "shooter_id", other: "struck", point: "point", angle: "incidence");
    public static readonly JournalKind Impact = new("impact", tankId: "shooter_id", other: "struck", point: "point", angle: "incidence");
    /// <summary>
    /// Count is the number reported as "damaged" and Amount the damage; neither slot has a fixed
    /// unit, as Message uses Amount for seconds.
    /// </summary>
    public static readonly JournalKind Explosion = new("explosion", tankId: "shooter_id", point: "point", count: "damaged", amount: "damage");
    public static readonly JournalKind Event_Started = new("event_started", other: "event", number: "event_type");
    public static readonly JournalKind Spawned = new("spawned", tank: "tank", other: "event", tankId: "tank_id", number: "relationship", point: "position");
    public static readonly JournalKind Message = new("message", other: "event", amount: "seconds");
    public static readonly JournalKind Result = new("result", other: "canvas");
    public static readonly JournalKind Destroyed = new("destroyed", tank: "tank", tankId: "tank_id", point: "point");
    public static readonly JournalKind Turret_Lost = new("turret_lost", tank: "tank", tankId: "tank_id", number: "turret", point: "point");
    public static readonly JournalKind Track_Broken = new("track_broken", tank: "tank", tankId: "tank_id", number: "side", point: "point");
    public static readonly JournalKind Track_Repaired = new("track_repaired", tank: "tank", tankId: "tank_id", number: "side", point: "point");
    /// <summary>
    /// Number stays unlabelled here, so a value put in it would not reach the report; the respawns
    /// left belong in Count.
    /// </summary>
    public static readonly JournalKind Respawned = new("respawned", tank: "tank", tankId: "tank_id", point: "point", count: "respawns_left");
    public static readonly JournalKind Removed = new("removed", tank: "tank", tankId: "tank_id", point: "point");
    public static readonly JournalKind Artillery = new("artillery", other: "target", point: "point", count: "shell");
    /// <summary>
    /// GameJournal.Scene_Loaded fills these: a scene with index 2 has 2 in Number, reported as
    /// "scene_index", and its name in Text, reported as "scene".
    /// </summary>
    public static readonly JournalKind Scene_Loaded = new("scene_loaded", number: "scene_index", text: "scene");

    /// <summary>
    /// Every parameter is a string, so keys given by position could land on the wrong slot and
    /// still compile; naming the arguments prevents that. A key left out stays null, which marks
    /// its slot as not written.
    /// </summary>
    public JournalKind(string name, string? tank = null, string? other = null, string? tankId = null, string? part = null, string? number = null,
        string? point = null, string? vector = null, string? amount = null, string? angle = null, string? count = null, string? text = null)
    {
        Name = name;
        TankKey = tank;
        OtherKey = other;
        TankIdKey = tankId;
        PartKey = part;
        NumberKey = number;
        PointKey = point;
        VectorKey = vector;
        AmountKey = amount;
        AngleKey = angle;
        CountKey = count;
        TextKey = text;
    }

    /// <summary>
    /// Set once in the constructor, like the keys below, because every record of a kind refers to
    /// the same instance. An entry's Time has no key here, as GameJournal.Add stamps it whatever
    /// the kind.
    /// </summary>
    public string Name { get; }
    public string? TankKey { get; }
    public string? OtherKey { get; }
    public string? TankIdKey { get; }
    public string? PartKey { get; }
    public string? NumberKey { get; }
    public string? PointKey { get; }
    public string? VectorKey { get; }
    public string? AmountKey { get; }
    public string? AngleKey { get; }
    public string? CountKey { get; }
    public string? TextKey { get; }

    /// <summary>
    /// Makes a kind show as its report name, such as "hit", when formatted into text, in place of
    /// the class name.
    /// </summary>
    public override string ToString() => Name;
}
