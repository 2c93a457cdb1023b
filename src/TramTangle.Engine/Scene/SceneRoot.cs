/*
 * Keeps the ordered list of root objects that SceneManager searches and, when another scene
 * replaces this one, destroys by walking a copy of the list.
 */
namespace TramTangle.Engine.Scene;

/// <summary>One loaded scene: its address and its root objects in hierarchy order.</summary>
public sealed class SceneRoot
{
    private readonly List<GameObject> roots = new();

    public string Address { get; }
    public bool IsPersistent { get; }

    internal SceneRoot(string address, bool persistent = false)
    {
        Address = address;
        IsPersistent = persistent;
    }

    public IReadOnlyList<GameObject> Roots => roots;

    internal void AddRoot(GameObject go)
    {
        // Adding a root twice keeps its first place.
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (!roots.Remove(go)) return;
        // The count is read after the removal: with three roots, index 9 becomes 2, which appends.
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => Address;
}
