using TramTangle.Engine.Scene;

namespace TramTangle.Game.Tutorials;

/// <summary>Marks a vehicle the first level's guide hands the player, and when (its place in the level's guide list).</summary>
public sealed class GuidedVehicle : Component
{
    public int order;
}
