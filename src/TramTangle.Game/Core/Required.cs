using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;

namespace TramTangle.Game.Core;

/// <summary>
/// A collaborator a component cannot do its work without, resolved once when the component
/// starts. A missing one is logged once per host as an error naming it; the calls to it then do
/// nothing, so the game goes on without that part instead of failing on every use.
/// </summary>
public static class Required
{
    private static readonly HostLocal<HashSet<Type>> reported = new(() => new HashSet<Type>());

    public static T? Of<T>(Component owner, T? found) where T : class
    {
        if (found != null) return found;
        if (reported.Value.Add(typeof(T)))
            owner.Context.Log.Error($"{typeof(T).Name} is missing from the scene; {owner.GetType().Name} on '{owner.Name}' needs it.");
        return null;
    }
}
