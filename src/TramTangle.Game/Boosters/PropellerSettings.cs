using TramTangle.Engine.Scene;
using TramTangle.Game.Board;

namespace TramTangle.Game.Boosters;

/// <summary>On a vehicle the propeller can replace: the vehicle it becomes, and where that one goes.</summary>
public sealed class PropellerSettings : Component
{
    public ItemCollectorBehaviour? nextCollector;
    public ItemCollectorBehaviour? myCollector;
    public List<NextCollectorSettings> propSet = new();

    protected override void Start() => myCollector = GetComponent<ItemCollectorBehaviour>();
}
