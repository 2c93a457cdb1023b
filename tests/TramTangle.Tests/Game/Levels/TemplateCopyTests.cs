/*
 * Checks that a copy instantiated from a template does not point back into that template. The
 * first test gathers the templates, copies each one and makes two reflection walks: the one over
 * the template collects what it owns, and the one over the copy records a fault where it meets an
 * owned object. Walk and Visit call each other to follow fields, lists and delegate targets, with
 * Tree and ComponentsOf supplying the starting points. The second test changes a bus piece in one
 * copy and looks at its sibling and the template.
 */
using System.Collections;
using System.Reflection;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Game.Board;
using TramTangle.Game.Economy;
using TramTangle.Game.LevelLoading;
using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;

namespace TramTangle.Tests.Game.Levels;

public class TemplateCopyTests
{
    /// <summary>Every template the game copies: the levels the asset loader hands out, the documented
    /// example levels (they use the variants no shipped level has yet), the demo board and the board's
    /// and the purse's repeated pieces.</summary>
    private static List<(string Name, GameObject Template)> Templates(HeadlessHost host)
    {
        var list = new List<(string, GameObject)>();
        foreach (var id in LevelCatalog.Register(host.Context))
        {
            // Declared inside the loop, so each callback fills its own variable and a level can't
            // pass on the template of the one before it.
            GameObject? loaded = null;
            host.Context.Assets.LoadTemplate(LevelAddresses.Address(id), t => loaded = t, reason => Assert.Fail(reason));
            Assert.True(host.AdvanceUntil(() => loaded != null, 1), $"level {id} did not load");
            list.Add(("level " + id, loaded!));
        }
        list.Add(("small example", LevelBoardBuilder.Build(LevelFile.Parse(LevelExamples.Small, 1).Template!, _ => { })));
        list.Add(("large example", LevelBoardBuilder.Build(LevelFile.Parse(LevelExamples.Large, 7).Template!, _ => { })));
        list.Add(("demo board", BoardBuilder.DemoBoard()));
        list.Add(("cell", BoardTemplates.Cell()));
        list.Add(("wall", BoardTemplates.Wall()));
        list.Add(("passenger", BoardTemplates.Passenger().GameObject));
        list.Add(("flying coin", FlyingCoinTemplate.Create()));
        return list;
    }

    [Fact]
    public void A_copy_of_every_shipped_template_holds_nothing_of_the_template()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var faults = new List<string>();
        // Copies held inactive: what is checked is the copy itself, not what its hooks would do.
        var shelf = new GameObject("Shelf");
        shelf.SetActive(false);
        foreach (var (name, template) in Templates(host))
        {
            var copy = Objects.Instantiate(template, shelf.Transform);
            var owned = new HashSet<object>(ReferenceEqualityComparer.Instance);
            // The visitor does nothing here: the walk is run for its seen set, which ends up
            // holding the template's components and the plain objects entered from them.
            foreach (var (_, c) in ComponentsOf(template)) Walk(c, "", owned, (_, _) => { });
            foreach (var go in Tree(template))
            {
                // Walk does not enter scene objects and so does not record them; without these two
                // lines a copy still pointing at a template's object or transform would go
                // unnoticed.
                owned.Add(go);
                owned.Add(go.Transform);
            }
            // Each component gets a fresh seen set, so a template object reached from two
            // components is reported under both paths.
            foreach (var (path, c) in ComponentsOf(copy))
                Walk(c, path, new HashSet<object>(ReferenceEqualityComparer.Instance), (at, value) =>
                {
                    if (owned.Contains(value)) faults.Add($"{name}: {at} is the template's {value.GetType().Name}");
                });
            Objects.DestroyImmediate(copy);
        }
        // Faults are gathered over all templates before this check, so one failing run names them
        // together.
        Assert.Empty(faults);
    }

    [Fact]
    public void Copies_of_a_bus_in_piece_mode_seat_their_own_passengers()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var template = LevelBoardBuilder.Build(LevelFile.Parse(LevelExamples.Large, 7).Template!, _ => { });
        // Passing true takes in inactive objects as well; the copies need it because they hang
        // under an inactive shelf.
        var bus = template.GetComponentsInChildren<ItemCollectorBehaviour>(true).First(v => v.isBusPieceMod);
        var shelf = new GameObject("Shelf");
        shelf.SetActive(false);
        var a = CopyOf(template, bus.Name, shelf.Transform);
        var b = CopyOf(template, bus.Name, shelf.Transform);

        // If the copies shared their piece objects, this increment would show up as 1 in the
        // sibling or in the template.
        a._busPieces[0]._pieceItemCount++;
        Assert.Equal(0, b._busPieces[0]._pieceItemCount);
        Assert.Equal(0, bus._busPieces[0]._pieceItemCount);
        Assert.All(a._busPieces.SelectMany(p => p._pieceSeats), seat => Assert.False(seat.GameObject.IsTemplate));
        // Not being a template seat is not enough: the seat must also be one of the same copy's
        // own, so a seat of the sibling would fail here.
        Assert.All(a._busPieces.SelectMany(p => p._pieceSeats), seat => Assert.Contains(seat, a.mySeats));

        // Copies the whole board and then finds the bus by name, taking the first match, because
        // the copy is a different object from the one found in the template.
        static ItemCollectorBehaviour CopyOf(GameObject template, string name, Transform shelf) =>
            Objects.Instantiate(template, shelf).GetComponentsInChildren<ItemCollectorBehaviour>(true).First(v => v.Name == name);
    }

    private static IEnumerable<GameObject> Tree(GameObject root)
    {
        yield return root;
        foreach (var child in root.Transform.Children)
            foreach (var go in Tree(child.GameObject))
                yield return go;
    }

    private static IEnumerable<(string Path, Component Component)> ComponentsOf(GameObject root) =>
        Tree(root).SelectMany(go => go.GetComponents<Component>().Select(c => ($"{go.Name}/{c.GetType().Name}", c)));

    /// <summary>Visits every value reachable from a component's fields: list and array elements, the
    /// targets of delegates, and the fields of the game's own plain objects, recursively. Scene
    /// objects are visited but not entered; neither are assets and handles meant to be shared.</summary>
    private static void Walk(object value, string path, HashSet<object> seen, Action<string, object> visit)
    {
        // The set compares by reference, which ends cycles and keeps an object reached by two
        // routes from being entered twice.
        if (!seen.Add(value)) return;
        foreach (var f in Fields(value.GetType()))
        {
            var v = f.GetValue(value);
            if (v != null) Visit(v, path + "." + f.Name, seen, visit);
        }
    }

    private static void Visit(object v, string at, HashSet<object> seen, Action<string, object> visit)
    {
        // Scene objects are matched before the list and plain object handling, so the walk stays
        // within one component instead of running on through the scene.
        switch (v)
        {
            case string:
                return;
            case GameObject or Transform or Component:
                visit(at, v);
                return;
            case Delegate d:
                // A delegate to a static method has a null target, which OfType drops. Variables
                // captured by a lambda are reached through its target.
                foreach (var target in d.GetInvocationList().Select(x => x.Target).OfType<object>())
                    Visit(target, at + "()", seen, visit);
                return;
            case IList list:
                visit(at, v);
                for (var i = 0; i < list.Count; i++)
                    if (list[i] is { } e) Visit(e, $"{at}[{i}]", seen, visit);
                return;
        }
        var type = v.GetType();
        if (type.IsValueType)
        {
            // A struct is copied by value and can't itself be shared, but its fields may hold
            // references, so it is walked without being visited.
            if (!type.IsPrimitive && !type.IsEnum) Walk(v, at, seen, visit);
            return;
        }
        // Framework classes that are not lists end here, as do types marked as copied by
        // reference.
        if (type.IsDefined(typeof(CopiedByReferenceAttribute), true) || !IsGameCode(type)) return;
        // A value that cannot change (a picture, a sound) may be shared by any number of objects.
        if (Fields(type).All(f => f.IsInitOnly)) return;
        visit(at, v);
        Walk(v, at, seen, visit);
    }

    private static bool IsGameCode(Type t) =>
        t.Assembly == typeof(Component).Assembly || t.Assembly == typeof(BoardBuilder).Assembly;

    /// <summary>
    /// Reflection leaves out private fields of base classes, so each level of the hierarchy is
    /// asked for its own; DeclaredOnly keeps inherited fields from coming back twice. The climb
    /// stops before Component, leaving that class's own fields out.
    /// </summary>
    private static IEnumerable<FieldInfo> Fields(Type type)
    {
        for (var k = type; k != null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }
}
