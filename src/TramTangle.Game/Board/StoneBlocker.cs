using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;
using TramTangle.Game.Core;

namespace TramTangle.Game.Board;

/// <summary>A stone on a cell: its obstacle collider blocks vehicles; it pops away when the level is won.</summary>
public sealed class StoneBlocker : Component
{
    private GameManager? session;

    protected override void Start()
    {
        session = GameManager.Instance;
        if (session != null) session.OnGameWin += DestroyStone;
    }

    protected override void OnDestroy()
    {
        if (session != null) session.OnGameWin -= DestroyStone;
        session = null;
    }

    public void DestroyStone()
    {
        var t = Transform;
        Tweens.Sequence().Append(t.DOScale(1.1f, 0.2f)).Append(t.DOScale(0f, 0.2f)).SetTarget(t);
    }
}
