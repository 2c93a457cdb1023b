using TramTangle.Engine.Scene;

namespace TramTangle.Game.Board;

/// <summary>A named-state player: remembers the state last played, from its beginning.</summary>
public sealed class StateAnimator : Component
{
    public string CurrentState { get; private set; } = "";
    public int PlayCount { get; private set; }

    public event Action<string>? StatePlayed;

    public void Play(string state)
    {
        CurrentState = state;
        PlayCount++;
        StatePlayed?.Invoke(state);
    }
}
