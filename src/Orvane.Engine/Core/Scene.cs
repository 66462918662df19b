namespace Orvane.Engine.Core;

/// <summary>A scene: a name and the objects at the top of its tree. Scenes are built in code (see <see cref="SceneManager"/>).</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>True from the end of its build until it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>The objects without a parent, in sibling order.</summary>
    public IReadOnlyList<GameObject> RootGameObjects => _roots;

    public int RootCount => _roots.Count;

    /// <summary>Clears <paramref name="results"/> and fills it with the top objects.</summary>
    public void GetRootGameObjects(List<GameObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(_roots);
    }

    public override string ToString() => Name;

    internal List<GameObject> Roots => _roots;

    internal void AddRoot(GameObject gameObject) => _roots.Add(gameObject);

    internal void RemoveRoot(GameObject gameObject) => _roots.Remove(gameObject);

    internal int IndexOfRoot(GameObject gameObject) => _roots.IndexOf(gameObject);

    internal void MoveRoot(GameObject gameObject, int index) => Transform.MoveWithin(_roots, gameObject, index);
}
