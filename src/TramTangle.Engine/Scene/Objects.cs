using System.Numerics;
using TramTangle.Engine.Hosting;

namespace TramTangle.Engine.Scene;

/// <summary>Creating, copying, finding and destroying scene objects in the running host.</summary>
public static class Objects
{
    /// <summary>Copies original (a template or a live object) with its children and component values.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        ObjectCloner.Clone(original, parent, null, null);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Clone(original, parent, position, rotation);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.GameObject, parent);
        var index = original.GameObject.GetComponents<Component>().IndexOf(original);
        return (T)copy.GetComponents<Component>()[index];
    }

    /// <summary>Destroys the object at the end of this frame, or after delay seconds of game time.</summary>
    public static void Destroy(GameObject? go, float delay = 0)
    {
        if (go == null || go.IsDestroyed) return;
        if (go.IsTemplate) { go.DestroyNow(); return; }
        go.Context.Scenes.Loop.QueueDestroy(go, delay);
    }

    public static void Destroy(Component? c, float delay = 0)
    {
        if (c == null || c.IsDestroyed) return;
        c.Context.Scenes.Loop.QueueDestroy(c, delay);
    }

    public static void DestroyImmediate(GameObject? go)
    {
        if (go != null && !go.IsDestroyed) go.DestroyNow();
    }

    public static void DestroyImmediate(Component? c)
    {
        if (c != null && !c.IsDestroyed) c.DestroyNow();
    }

    public static void DontDestroyOnLoad(GameObject go) => go.Context.Scenes.DontDestroyOnLoad(go);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        EngineContext.Current.Scenes.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        EngineContext.Current.Scenes.FindObjectsOfType<T>(includeInactive);
}
