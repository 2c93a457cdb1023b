using TramTangle.Engine.Scene;

namespace TramTangle.Game.Board;

/// <summary>Hides a vehicle's roof symbol while a carried vehicle sits on it: labels draw over
/// every shape, so the covered symbol would show through the one on top.</summary>
public sealed class CarriedCover : Component
{
    public ItemCollectorBehaviour? owner;
    public GameObject? symbol;

    protected override void LateUpdate()
    {
        if (owner == null || symbol == null) return;
        var covered = owner.secondCollector.IsAlive();
        if (symbol.ActiveSelf == covered) symbol.SetActive(!covered);
    }
}
