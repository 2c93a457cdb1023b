using System.Collections;
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Engine.Tweening;
using TramTangle.Game.Core;
using TramTangle.Game.UI;

namespace TramTangle.Game.Board;

/// <summary>
/// A key riding on a vehicle. It spins while it rides; once armed (1.2 s after start) the
/// vehicle's completion sends it in a jump into the lock of its colour, and the station opens
/// when it lands. Of several locked stations of its colour, the last in the board's list is its.
/// </summary>
public sealed class KeyBehaviour : AttachmentUtilities
{
    public const float FindLockDelay = 0.2f;
    public const float ArmDelay = 1f;
    public const float SpinSpeed = 90f;
    public const float JumpTime = 0.5f;

    public LockBehaviour? _myLock;
    public Transform? keyTransform;
    public ShapeRenderer? keyRenderer;
    public bool canRotate = true;
    public bool keyIsCompleted;

    private bool startedUp;
    private ItemCollectorBehaviour? armedOn;

    private static readonly HostLocal<Action<KeyBehaviour, ItemEntryPoint>?> onKeyUsed = new();

    /// <summary>A key has landed in its lock and opened the station.</summary>
    public static event Action<KeyBehaviour, ItemEntryPoint> OnKeyUsed
    {
        add => onKeyUsed.Value += value;
        remove => onKeyUsed.Value -= value;
    }

    /// <summary>True from the moment the key listens to its vehicle's completion.</summary>
    public bool IsArmed => armedOn != null;

    protected override void Start()
    {
        if (startedUp) return;
        startedUp = true;
        StartCoroutine(StartUp());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (armedOn != null) armedOn.OnCollectorCompleted -= UnlockGate;
        armedOn = null;
    }

    private IEnumerator StartUp()
    {
        keyIsCompleted = false;
        // The rim that makes the key stand out on its bus.
        if (keyRenderer != null) keyRenderer.Outline = true;
        yield return new WaitForSeconds(FindLockDelay);

        SetPositionToCollector();
        var board = GameLoop.Instance?.GetCurrentLevel ?? GetComponentInParent<LevelProperties>();
        if (board != null)
        {
            board.allKeys.Add(this);
            foreach (var station in board.entryPoints)
                if (station.IsAlive() && station.isEntryLocked && station._lockType == _type && station.myLock != null)
                    _myLock = station.myLock;
        }
        yield return new WaitForSeconds(ArmDelay);

        if (myCollector.IsAlive() && !keyIsCompleted)
        {
            myCollector!.OnCollectorCompleted += UnlockGate;
            armedOn = myCollector;
        }
    }

    protected override void Update()
    {
        base.Update();
        if (canRotate && keyTransform != null)
            keyTransform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, SpinSpeed * Time.DeltaTime * MathF.PI / 180f);
    }

    /// <summary>Uses the key: it jumps into its lock and opens the station. The vehicle is not
    /// needed (the keep-playing recovery uses a key whose vehicle is still on the board).</summary>
    public void UnlockGate(ItemCollectorBehaviour? coll)
    {
        if (keyIsCompleted) return;
        var board = GameLoop.Instance?.GetCurrentLevel;
        board?.allKeys.Remove(this);
        canRotate = false;
        keyIsCompleted = true;
        if (!_myLock.IsAlive() || _myLock!.centerPoint == null) return;

        var target = _myLock.centerPoint;
        Transform.SetParent(target, true);
        keyTransform?.DOLocalRotate(new Vector3(150, 0, -90), JumpTime).SetEase(Ease.InOutSine);
        Transform.DOLocalJump(Vector3.Zero, 3f, 1, JumpTime).SetEase(Ease.InOutSine).OnComplete(Landed);
    }

    private void Landed()
    {
        var audio = AudioManager.Instance;
        audio?.PlaySound(audio.keySound, 1, 1, 0);
        if (keyTransform != null && _myLock?.centerPoint != null) LookAt(keyTransform, _myLock.centerPoint.Position);
        var station = _myLock?._entry;
        if (station == null) return;
        station.UnlockEntryPoint();
        onKeyUsed.Value?.Invoke(this, station);
    }

    /// <summary>Turns t's forward towards a point; from the point itself there is nothing to turn to.</summary>
    private static void LookAt(Transform t, Vector3 point)
    {
        var dir = point - t.Position;
        if (dir.LengthSquared() < 1e-8f) return;
        dir = Vector3.Normalize(dir);
        var yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
        var pitch = -MathF.Asin(Math.Clamp(dir.Y, -1f, 1f)) * 180f / MathF.PI;
        t.EulerAngles = new Vector3(pitch, yaw, 0);
    }

    /// <summary>Paints the key in its colour (a level-editing aid).</summary>
    public void KeyImportType()
    {
        var colour = VisualManager.Instance?.GetMaterialForCollector(_type);
        if (colour != null && keyRenderer != null) keyRenderer.Color = colour.Value;
        ImportType();
    }
}
