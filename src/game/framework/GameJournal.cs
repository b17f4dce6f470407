using System.Runtime.CompilerServices;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// What happened in a battle, for headless runs and tests: a fixed ring of the latest records of one
/// engine. Writing a record allocates nothing; once full, the oldest records give way.
/// </summary>
public sealed class GameJournal
{
    public const int DefaultCapacity = 10_000;

    private static readonly ConditionalWeakTable<Engine, GameJournal> Journals = new();

    private readonly JournalEntry[] ring;
    private readonly Engine engine;
    private int next;

    public GameJournal(Engine engine, int capacity = DefaultCapacity)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), "A journal holds at least one record.");
        this.engine = engine;
        ring = new JournalEntry[capacity];
    }

    /// <summary>The journal of an engine, made on first use; it records every scene loaded from then on.</summary>
    public static GameJournal Of(Engine engine) => Journals.GetValue(engine, static e =>
    {
        var journal = new GameJournal(e);
        e.Scenes.SceneLoaded += journal.Scene_Loaded;
        return journal;
    });

    public int Capacity => ring.Length;

    /// <summary>Records written since the start, including those that have given way.</summary>
    public long Total { get; private set; }

    /// <summary>Records held, at most <see cref="Capacity"/>.</summary>
    public int Count => (int)Math.Min(Total, ring.Length);

    /// <summary>The i-th record held, oldest first.</summary>
    public ref readonly JournalEntry this[int i]
    {
        get
        {
            if ((uint)i >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(i));
            int first = Total > ring.Length ? next : 0;
            return ref ring[(first + i) % ring.Length];
        }
    }

    /// <summary>
    /// The index (for <see cref="this[int]"/>) of the record numbered <paramref name="total"/>, that is the
    /// first one written after <see cref="Total"/> read that value; 0 when the ring has dropped it already.
    /// A reader that keeps the Total it last saw reads what came since from here to <see cref="Count"/>.
    /// </summary>
    public int IndexOf(long total) => (int)Math.Clamp(total - (Total - Count), 0, Count);

    private void Scene_Loaded(Scene scene)
    {
        ref var e = ref Add(JournalKind.Scene_Loaded);
        e.Number = scene.Index;
        e.Text = scene.Name;
    }

    /// <summary>Takes a slot for a new record stamped with the current battle time; fill in its figures.</summary>
    public ref JournalEntry Add(JournalKind kind)
    {
        ref var e = ref ring[next];
        e = default;
        e.Kind = kind;
        e.Time = engine.Time.Time;
        next = (next + 1) % ring.Length;
        Total++;
        return ref e;
    }

    /// <summary>How many held records are of a kind.</summary>
    public int CountOf(JournalKind kind)
    {
        int n = 0;
        for (int i = 0; i < Count; i++)
        {
            if (this[i].Kind == kind) n++;
        }
        return n;
    }
}
