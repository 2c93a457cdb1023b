using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;

namespace TramTangle.Game.Board.Obstacles;

/// <summary>
/// The flash of an exploding bomb. It leaves the bomb when it goes off, so it outlives the bomb's
/// own pop, bursts out over the bus and fades away.
/// </summary>
public sealed class BombBlast : Component
{
    public const float Duration = 0.45f;
    public const float StartScale = 0.4f;
    public const float EndScale = 2.2f;

    private bool played;

    protected override void OnEnable()
    {
        if (played) return;
        played = true;
        Transform.SetParent(null, true);
        Transform.LocalScale = new Vector3(StartScale);
        Transform.DOScale(EndScale, Duration).SetEase(Ease.OutQuad);
        foreach (var shape in GetComponentsInChildren<ShapeRenderer>())
            shape.DOFade(0f, Duration * 0.6f).SetDelay(Duration * 0.4f);
        Invoke(() => GameObject.SetActive(false), Duration);
    }
}
