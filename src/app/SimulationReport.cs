/*
 * Turns a finished headless run into one indented JSON text. SimulateCommand fills the init
 * properties with figures it measured around its frame loop, while scene, time, tanks and journal
 * are read from the live engine when ToJson runs, so that call must come before the engine is
 * disposed. ToJson opens the root object and passes one writer to WriteLog, WriteTanks and
 * WriteEvents in turn, and each must close what it opens. The small helpers at the end keep NaN,
 * infinity and null references out of the output.
 */
using System.Text;
using System.Text.Json;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.App;

/// <summary>The JSON report of a headless run: timing, memory, log counts and the state of every tank.</summary>
public sealed class SimulationReport
{
    /// <summary>
    /// SimulateCommand passes this to ReportLog as its limit, so a 51st warning or error pushes out
    /// the oldest line.
    /// </summary>
    public const int LastLines = 50;

    public required Engine Engine { get; init; }
    public required ReportLog Log { get; init; }
    public double WallSeconds { get; init; }
    /// <summary>
    /// Game time summed over just those frames in which the runtime compiled no method.
    /// SteadyWallSeconds covers the same frames, so the two are only meaningful as a pair.
    /// </summary>
    public double SteadySimSeconds { get; init; }
    public double SteadyWallSeconds { get; init; }
    /// <summary>
    /// Average for the thread that runs the frames, counted from the middle frame on: with 500
    /// frames, from frame index 250. It is 0 when no frame was measured.
    /// </summary>
    public double ManagedBytesPerFrame { get; init; }
    /// <summary>
    /// Collections since just before the first frame. The runtime counts a collection of an older
    /// generation in the younger ones too, so the three figures overlap and must not be added up.
    /// </summary>
    public int Gen0 { get; init; }
    public int Gen1 { get; init; }
    public int Gen2 { get; init; }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer into the stream; reading
        // the stream before that could lose the end of the text. The relaxed encoder keeps
        // characters such as apostrophes readable, so the text needs escaping of its own before it
        // goes into HTML.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            var e = Engine;
            double sim = e.Time.Time;
            w.WriteStartObject();
            w.WriteString("scene", e.Scenes.ActiveSceneName);
            w.WriteNumber("scene_index", e.Scenes.ActiveSceneIndex);
            w.WriteNumber("frames", e.Time.FrameCount);
            w.WriteNumber("physics_steps", e.PhysicsSteps);
            Number(w, "sim_seconds", Math.Round(sim, 6));
            Number(w, "wall_seconds", Math.Round(WallSeconds, 6));
            // Game seconds per real second: 10 simulated in 4 real ones gives 2.5. The test keeps
            // a zero wall time from dividing, and 0 is reported.
            Number(w, "realtime_factor", WallSeconds > 0 ? Math.Round(sim / WallSeconds, 3) : 0);
            Number(w, "steady_realtime_factor", SteadyWallSeconds > 0 ? Math.Round(SteadySimSeconds / SteadyWallSeconds, 3) : 0);
            Number(w, "time_scale", e.Time.TimeScale);
            Number(w, "managed_bytes_per_frame", Math.Round(ManagedBytesPerFrame, 1));
            w.WriteStartObject("gc_collections");
            w.WriteNumber("gen0", Gen0);
            w.WriteNumber("gen1", Gen1);
            w.WriteNumber("gen2", Gen2);
            w.WriteEndObject();
            WriteLog(w);
            WriteTanks(w);
            WriteEvents(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private void WriteLog(Utf8JsonWriter w)
    {
        w.WriteStartObject("log");
        w.WriteNumber("information", Log.Count(LogLevel.Information));
        w.WriteNumber("warning", Log.Count(LogLevel.Warning));
        w.WriteNumber("error", Log.Count(LogLevel.Error));
        w.WriteStartArray("last");
        foreach (var line in Log.LastLines) w.WriteStringValue(line);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private void WriteTanks(Utf8JsonWriter w)
    {
        w.WriteStartArray("tanks");
        foreach (var id in Engine.FindObjectsOfType<ID_Settings_CS>())
        {
            // An entry is written per ID_Settings_CS found, and the object that carries it counts
            // as the tank's top.
            var top = id.GameObject;
            w.WriteStartObject();
            w.WriteString("path", top.Path);
            w.WriteNumber("tank_id", id.Tank_ID);
            w.WriteNumber("relationship", id.Relationship);
            w.WriteBoolean("selected", id.Is_Selected);
            w.WriteString("tag", top.Tag);
            // The main body is the first rigid body below the top object; a tank without one reports its own node.
            var body = top.GetComponentInChildren<Rigidbody>();
            var node = body != null ? body.Transform : top.Transform;
            WriteVector(w, "position", node.Position);
            WriteVector(w, "euler", node.EulerAngles);
            // Without a rigid body the speed is 0, so the field is present either way.
            Number(w, "speed", Math.Round(body?.Velocity.Length() ?? 0f, 4));
            var damage = top.GetComponentInChildren<Damage_Control_Center_CS>();
            // The whole "hp" object is left out for a tank without a damage component, so a reader
            // must allow for the missing key.
            if (damage != null)
            {
                w.WriteStartObject("hp");
                Number(w, "hull", Finite(damage.MainBody_HP));
                // Repeats the first entry of "turrets" below; with no turrets this is 0 and that
                // array is empty.
                Number(w, "turret", damage.Turret_Props.Count > 0 ? Finite(damage.Turret_Props[0].hitPoints) : 0f);
                Number(w, "left_track", Finite(damage.Left_Track_HP));
                Number(w, "right_track", Finite(damage.Right_Track_HP));
                w.WriteStartArray("turrets");
                foreach (var turret in damage.Turret_Props) w.WriteNumberValue(Finite(turret.hitPoints));
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>The game's journal, oldest first: the last <see cref="GameJournal.DefaultCapacity"/> records.</summary>
    private void WriteEvents(Utf8JsonWriter w)
    {
        var journal = GameJournal.Of(Engine);
        w.WriteNumber("events_total", journal.Total);
        w.WriteStartArray("events");
        for (int i = 0; i < journal.Count; i++)
        {
            // Taken by reference, so the record is not copied for each pass of the loop.
            ref readonly var e = ref journal[i];
            var k = e.Kind;
            w.WriteStartObject();
            w.WriteNumber("t", Math.Round(e.Time, 4));
            w.WriteString("kind", k.Name);
            // The kind decides both which fields a record has and what they are called: a null key
            // leaves the field out, and a missing text or object under a present key becomes an
            // empty string.
            if (k.TankKey != null) w.WriteString(k.TankKey, PathOf(e.Tank));
            if (k.TankIdKey != null) w.WriteNumber(k.TankIdKey, e.TankId);
            if (k.OtherKey != null) w.WriteString(k.OtherKey, PathOf(e.Other));
            if (k.PartKey != null) w.WriteString(k.PartKey, e.Part?.Name ?? "");
            if (k.NumberKey != null) w.WriteNumber(k.NumberKey, e.Number);
            if (k.PointKey != null) WriteVector(w, k.PointKey, e.Point);
            if (k.VectorKey != null) WriteVector(w, k.VectorKey, e.Vector);
            if (k.AmountKey != null) w.WriteNumber(k.AmountKey, Math.Round(e.Amount, 3));
            if (k.AngleKey != null) w.WriteNumber(k.AngleKey, Math.Round(e.Angle, 2));
            if (k.CountKey != null) w.WriteNumber(k.CountKey, e.Count);
            if (k.TextKey != null) w.WriteString(k.TextKey, e.Text ?? "");
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>Hit points as JSON can hold them: never NaN or infinite.</summary>
    private static float Finite(float hp) => float.IsFinite(hp) ? hp : 0f;

    private static string PathOf(GameObject? o) => o is null ? "" : o.Path;

    /// <summary>
    /// Writes three elements in x, y, z order, with null in place of a component that is not
    /// finite. Rounding is done in double, so 0.1f comes out as 0.1 and not as 0.10000000149.
    /// </summary>
    private static void WriteVector(Utf8JsonWriter w, string name, System.Numerics.Vector3 v)
    {
        w.WriteStartArray(name);
        foreach (var part in new[] { v.X, v.Y, v.Z })
        {
            // Adding 0 turns a negative zero into a plain 0.
            if (float.IsFinite(part)) w.WriteNumberValue(Math.Round(part, 4) + 0.0);
            else w.WriteNullValue();
        }
        w.WriteEndArray();
    }

    /// <summary>A figure, or null where it is not a finite number: JSON has no NaN or infinity, and a reader must never meet one.</summary>
    private static void Number(Utf8JsonWriter w, string name, double value)
    {
        if (double.IsFinite(value)) w.WriteNumber(name, value);
        else w.WriteNull(name);
    }
}
