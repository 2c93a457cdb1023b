using System.Collections;
using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Engine.Tweening;
using TramTangle.Game.Core;
using TramTangle.Game.UI;

namespace TramTangle.Game.Board;

/// <summary>
/// Scissors riding on a vehicle. At 0.5 s they claim the first free rope of their colour (vehicles
/// in board order, ropes in tying order); from 1.0 s, when their vehicle completes, they leave it,
/// fly to the rope, snip it and vanish. The ropes tie at 0.3 s, so they are there to be claimed.
/// </summary>
public sealed class ScissorBehaviour : AttachmentUtilities
{
    public const float RideDelay = 0.2f;
    public const float ClaimDelay = 0.3f;
    public const float ArmDelay = 0.5f;
    /// <summary>From the board's start until the scissors listen for their vehicle's completion.</summary>
    public const float ArmedAt = RideDelay + ClaimDelay + ArmDelay;
    public const float FlyTime = 0.3f;
    public const float CloseTime = 0.2f;
    public static readonly Vector3 FlightEuler = new(20, -90, -135);

    public RopePiece? ropePiece;
    public ItemCollectorBehaviour? ropeCollector;
    public List<Transform> blades = new();

    private ItemCollectorBehaviour? listeningTo;
    private bool cutting;
    private GameLoop? loop;
    private AudioManager? audio;

    private LevelProperties? Board => loop?.GetCurrentLevel ?? GetComponentInParent<LevelProperties>();

    protected override void Start()
    {
        base.Start();
        loop = Required.Of(this, GameLoop.Instance);
        audio = AudioManager.Instance;
        ImportType();
        StartCoroutine(StartUp());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (listeningTo != null) listeningTo.OnCollectorCompleted -= CutTheRope;
        listeningTo = null;
    }

    private IEnumerator StartUp()
    {
        yield return new WaitForSeconds(RideDelay);
        SetPositionToCollector();
        yield return new WaitForSeconds(ClaimDelay);
        Board?.allScissors.Add(this);
        ClaimRope();
        yield return new WaitForSeconds(ArmDelay);
        if (myCollector == null || cutting) yield break;
        listeningTo = myCollector;
        listeningTo.OnCollectorCompleted += CutTheRope;
    }

    /// <summary>The first free rope of this colour, in vehicle order and then rope order.</summary>
    private void ClaimRope()
    {
        var board = Board;
        if (board == null) return;
        foreach (var collector in board.collectors.ToList())
        {
            if (!collector.IsAlive()) continue;
            foreach (var piece in collector.currentRopes)
            {
                if (piece.ropeType != _type || piece._scissor != null) continue;
                ropePiece = piece;
                ropeCollector = collector;
                piece._scissor = this;
                return;
            }
        }
    }

    /// <summary>Starts the cut (once); the vehicle passed is not needed: the claimed rope is known.</summary>
    public void CutTheRope(ItemCollectorBehaviour? coll)
    {
        if (cutting || !this.IsAlive() || !GameObject.ActiveInHierarchy) return;
        cutting = true;
        StartCoroutine(CutAnimation());
    }

    private IEnumerator CutAnimation()
    {
        if (listeningTo != null) listeningTo.OnCollectorCompleted -= CutTheRope;
        listeningTo = null;
        Board?.allScissors.Remove(this);
        // Off the vehicle at once: it is about to drive away (or be smashed) without them.
        Transform.SetParent(null, true);
        var rope = ropePiece?._rope;
        if (rope.IsAlive())
        {
            Transform.DORotate(FlightEuler, FlyTime);
            var target = (rope!.midPoint ?? rope.Transform).Position;
            Transform.DOJump(target, 1f, 1, FlyTime);
        }
        yield return new WaitForSeconds(FlyTime);
        foreach (var blade in blades)
            if (blade.GameObject.IsAlive()) blade.DOLocalRotate(Vector3.Zero, CloseTime);
        yield return new WaitForSeconds(CloseTime);
        audio?.PlaySound(audio.scissorSound, 1, 1, 0);
        if (ropePiece != null)
        {
            if (rope.IsAlive()) rope!.CutTheRopeCall();
            if (ropeCollector.IsAlive()) ropeCollector!.RopeWasCut(ropePiece);
            ropePiece = null;
        }
        Transform.DOScale(0f, 0.3f);
        Objects.Destroy(GameObject, 1f);
    }
}
