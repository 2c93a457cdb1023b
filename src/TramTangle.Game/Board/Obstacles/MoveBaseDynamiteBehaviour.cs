using System.Collections;
using TramTangle.Engine.Timing;
using TramTangle.Game.Core;

namespace TramTangle.Game.Board.Obstacles;

/// <summary>
/// A bomb that counts completed vehicles: one step down for every vehicle completed anywhere on
/// the board once the level has started. Its own vehicle's completion defuses it first (the
/// vehicle tells its own listeners before the board's), so that one never counts against it.
/// </summary>
public sealed class MoveBaseDynamiteBehaviour : BombBehaviour
{
    public float bombCount;

    private bool counting;

    public override float Count => bombCount;

    protected override void Start()
    {
        base.Start();
        session = Required.Of(this, GameManager.Instance);
        StartCoroutine(StartUp());
    }

    private IEnumerator StartUp()
    {
        Show(bombCount);
        yield return new WaitForSeconds(RideDelay);
        SetPositionToCollector();
        yield return new WaitForSeconds(ArmDelay);
        if (IsGone) yield break;
        GameLoop.OnAnyItemCompleted += BombCounter;
        counting = true;
        Arm();
    }

    /// <summary>A vehicle completed somewhere on the board.</summary>
    public void BombCounter()
    {
        if (session is not { LevelStarted: true }) return;
        bombCount -= 1;
        if (bombCount == 1) PulseForever();
        else Pulse();
        Counted(bombCount);
        if (bombCount <= 0) ExplodeBomb();
    }

    public void ExplodeBomb()
    {
        Blow();
        DefuseBomb(null);
        StopCounting();
    }

    public override void DefuseBomb(ItemCollectorBehaviour? coll)
    {
        TakeAway();
        StopCounting();
    }

    private void StopCounting()
    {
        if (!counting) return;
        counting = false;
        GameLoop.OnAnyItemCompleted -= BombCounter;
    }

    protected override void OnDestroy()
    {
        StopCounting();
        base.OnDestroy();
    }
}
