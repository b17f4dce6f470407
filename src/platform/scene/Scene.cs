namespace Tankbattle.Platform;

/// <summary>A loaded scene: its name and index in the scene list, and its top-level objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name, int index, string? file)
    {
        Name = name;
        Index = index;
        File = file;
    }

    public string Name { get; }

    /// <summary>Index in the scene list; −1 for a scene loaded from a file outside the list.</summary>
    public int Index { get; }

    public string? File { get; }

    public IReadOnlyList<GameObject> Roots => roots;

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    /// <summary>An object by path from the top level ("/Top/Child" or "Top/Child").</summary>
    public GameObject? Find(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var r in roots)
        {
            if (r.IsAlive && r.Name == parts[0])
            {
                if (parts.Length == 1) return r;
                var t = r.Transform.Find(parts[1]);
                if (t != null) return t.GameObject;
            }
        }
        return null;
    }

    public override string ToString() => $"{Name} ({Index})";
}
