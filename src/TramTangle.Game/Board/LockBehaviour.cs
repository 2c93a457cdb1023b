using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;
using TramTangle.Game.Core;

namespace TramTangle.Game.Board;

/// <summary>
/// The padlock on a locked station, in the colour of its key. The station writes itself into
/// <see cref="_entry"/> when it starts; when the key has landed and the station opens, the lock
/// plays its opening and shrinks away.
/// </summary>
public sealed class LockBehaviour : Component
{
    public const string OpenAnimation = "LockOpen";

    public ItemType _type;
    public ShapeRenderer? _renderer;
    public ItemEntryPoint? _entry;
    public Transform? centerPoint;
    // The lock's sheen. Shapes here have no textures, so the sheen is its steel rim colour.
    public Color metallicTexture = Color.FromBytes(0xC9, 0xCE, 0xD6);
    public StateAnimator? animator;
    /// <summary>The shackle, which lifts out of the body as the lock opens.</summary>
    public Transform? shackle;

    private bool startedUp;

    protected override void Start()
    {
        if (startedUp) return;
        startedUp = true;
        // In the world on its own: the station may turn or move while the lock stays over its queue.
        Transform.SetParent(null, true);
        if (Transform.ChildCount > 0) FaceCamera(Transform.GetChild(0));
        if (_renderer != null)
        {
            _renderer.Outline = true;
            _renderer.OutlineColor = metallicTexture;
        }
    }

    /// <summary>The board is seen from straight above: facing the camera is reading upright on screen.</summary>
    private static void FaceCamera(Transform model)
    {
        var camera = Camera.Main;
        var yaw = camera != null ? camera.Transform.EulerAngles.Y : 0;
        model.EulerAngles = new Vector3(0, yaw, 0);
    }

    /// <summary>The opening: the animation plays, then the lock swells and shrinks to nothing.</summary>
    public void LockUnlocked()
    {
        animator?.Play(OpenAnimation);
        shackle?.DOLocalMoveZ(shackle.LocalPosition.Z + 0.12f, 0.3f).SetEase(Ease.OutBack);
        var t = Transform;
        Tweens.Sequence().AppendInterval(0.3f).Append(t.DOScale(1.2f, 0.2f)).Append(t.DOScale(0f, 0.2f)).SetTarget(t);
    }

    /// <summary>Paints the lock in its colour and keeps the colour (a level-editing aid).</summary>
    public void ImportType(ItemType type)
    {
        _type = type;
        var colour = VisualManager.Instance?.GetMaterialForCollector(type);
        if (colour != null && _renderer != null) _renderer.Color = colour.Value;
    }
}
