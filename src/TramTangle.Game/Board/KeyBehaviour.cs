using TramTangle.Engine.Scene;

namespace TramTangle.Game.Board;

/// <summary>Stand-in until keys and locks exist: a key that can be told to open its gate.</summary>
public sealed class KeyBehaviour : Component
{
    public ItemEntryPoint? gate;

    public bool GateUnlocked { get; private set; }

    public void UnlockGate()
    {
        GateUnlocked = true;
        gate?.UnlockEntryPoint();
    }
}
