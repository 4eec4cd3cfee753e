namespace Engine;

/// <summary>A set of root elements built by a registered builder (or the kept-objects scene).</summary>
public sealed class Scene
{
    internal readonly List<Element> Roots = new();

    internal Scene(string name, bool isKept = false)
    {
        Name = name;
        IsKept = isKept;
    }

    public string Name { get; }

    /// <summary>True for the scene that holds objects kept across scene loads.</summary>
    public bool IsKept { get; }

    /// <summary>False once the scene has been replaced by another load.</summary>
    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<Element> RootElements => Roots;

    public int RootCount => Roots.Count;

    /// <summary>Finds a root by name, then a descendant by the rest of the path ("root/child/grandchild").</summary>
    public Element? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in Roots)
        {
            if (root.Name != rootName) continue;
            return slash < 0 ? root : root.Find(path[(slash + 1)..]);
        }
        return null;
    }

    public override string ToString() => $"Scene '{Name}'";

    internal void AddRoot(Element e)
    {
        e.RootScene = this;
        Roots.Add(e);
    }

    internal void RemoveRoot(Element e)
    {
        Roots.Remove(e);
        if (e.RootScene == this) e.RootScene = null;
    }
}
