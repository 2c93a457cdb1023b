using TramTangle.Engine.Scene;

namespace TramTangle.Engine.Physics;

/// <summary>Surface properties of a collider. Solid contacts never bounce on this board, so
/// Bounciness is kept for the game's own use only.</summary>
[CopiedByReference]
public sealed class PhysicsMaterial
{
    public string Name { get; set; } = "";
    public float DynamicFriction { get; set; } = 0.6f;
    public float StaticFriction { get; set; } = 0.6f;
    public float Bounciness { get; set; }

    public PhysicsMaterial() { }
    public PhysicsMaterial(string name) => Name = name;
}
