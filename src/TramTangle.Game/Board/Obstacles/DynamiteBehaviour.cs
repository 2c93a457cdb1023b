using System.Collections;
using TramTangle.Engine.Timing;
using TramTangle.Game.Boosters;
using TramTangle.Game.Core;

namespace TramTangle.Game.Board.Obstacles;

/// <summary>
/// A timed bomb: one step down per second of play. It stands still before the first move, while
/// the time freeze runs, while the level timer is stopped (pop-ups) and while its vehicle is iced.
/// </summary>
public sealed class DynamiteBehaviour : BombBehaviour
{
    public float bombTime;
    public bool canCount = true;

    private GameLoop? loop;

    public override float Count => bombTime;

    protected override void Start()
    {
        base.Start();
        session = Required.Of(this, GameManager.Instance);
        loop = Required.Of(this, GameLoop.Instance);
        StartCoroutine(StartUp());
    }

    private IEnumerator StartUp()
    {
        Show(bombTime);
        InvokeRepeating(BombCounter, 1f, 1f);
        yield return new WaitForSeconds(RideDelay);
        SetPositionToCollector();
        yield return new WaitForSeconds(ArmDelay);
        Arm();
    }

    /// <summary>One second of play has passed.</summary>
    public void BombCounter()
    {
        if (session is not { LevelStarted: true } || !canCount) return;
        // The booster comes and goes with the scene; without one nothing is frozen.
        if (BoosterManager.Instance is { onTimeFreezeMode: true }) return;
        if (loop is not { CanUpdateTimer: true }) return;
        // A bomb that found no vehicle has nothing to count on.
        if (myCollector == null || myCollector.iceCounter > 0) return;
        bombTime -= 1;
        Pulse();
        Counted(bombTime);
        if (bombTime <= 0) ExplodeBomb();
    }

    public void ExplodeBomb()
    {
        canCount = false;
        Blow();
        DefuseBomb(null);
    }

    public override void DefuseBomb(ItemCollectorBehaviour? coll)
    {
        canCount = false;
        CancelInvoke(BombCounter);
        TakeAway();
    }
}
