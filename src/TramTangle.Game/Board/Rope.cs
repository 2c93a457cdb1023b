using System.Collections;
using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Engine.Tweening;
using TramTangle.Game.Core;

namespace TramTangle.Game.Board;

/// <summary>
/// A rope tying the vehicle under it down: 0.3 s after the board starts it hands the vehicle a
/// <see cref="RopePiece"/>, and the vehicle cannot be dragged or boarded until every piece is cut.
/// The rope itself never moves; once snipped it springs apart and shrinks away.
/// </summary>
public sealed class Rope : AttachmentUtilities
{
    /// <summary>When the rope ties its vehicle; scissors claim ropes later, at 0.5 s.</summary>
    public const float RegisterDelay = 0.3f;
    public const string CutState = "RopeCut";
    public const float CutShowTime = 1.2f;

    public Transform? midPoint;
    public GameObject? popParticle;
    public StateAnimator? _animator;
    public ShapeRenderer? _skinnedMeshRenderer;
    /// <summary>The rope's two halves, which spring apart when it is cut.</summary>
    public List<Transform> strands = new();
    /// <summary>The parts shown in the rope's colour (not the white tag of its knot).</summary>
    public List<ShapeRenderer> ropeRenderers = new();

    /// <summary>The piece this rope gave its vehicle, once it has.</summary>
    public RopePiece? piece;

    /// <summary>The rope was snipped (its vehicle is <see cref="AttachmentUtilities.myCollector"/>).</summary>
    public event Action<Rope>? OnCut;

    public bool IsCut { get; private set; }

    protected override void Start()
    {
        base.Start();
        StartCoroutine(StartUp());
    }

    private IEnumerator StartUp()
    {
        ValidateRope(_type);
        yield return new WaitForSeconds(RegisterDelay);
        // Found in the first frame on a built board; a rope over no vehicle ties nothing.
        if (myCollector == null) yield return new WaitUntil(() => myCollector != null);
        piece = new RopePiece { ropeType = _type, _rope = this };
        myCollector!.RopeAdded(piece);
    }

    /// <summary>Stores the colour and paints the rope in the colour's rope look.</summary>
    public void ValidateRope(ItemType type)
    {
        _type = type;
        var colour = VisualManager.Instance?.GetMaterialForRope(type);
        if (colour == null) return;
        foreach (var r in ropeRenderers) r.Color = colour.Value;
        if (_skinnedMeshRenderer != null) _skinnedMeshRenderer.Color = colour.Value;
    }

    public void CutTheRopeCall()
    {
        if (IsCut) return;
        IsCut = true;
        StartCoroutine(CutTheRope());
        OnCut?.Invoke(this);
    }

    public void ScaleDownObject(Transform t) => t.LocalScale = Vector3.Zero;

    private IEnumerator CutTheRope()
    {
        _animator?.Play(CutState);
        popParticle?.SetActive(true);
        SnapApart();
        yield return new WaitForSeconds(CutShowTime);
        ScaleDownObject(Transform);
    }

    /// <summary>The look of the cut: each half flies out to its side and sags, and a ring pops.</summary>
    private void SnapApart()
    {
        foreach (var strand in strands)
        {
            var side = MathF.Sign(strand.LocalPosition.X);
            strand.DOLocalMove(strand.LocalPosition + new Vector3(side * 0.35f, -0.15f, 0), 0.35f).SetEase(Ease.OutQuad);
            strand.DOLocalRotate(new Vector3(0, 0, -side * 40f), 0.35f).SetEase(Ease.OutQuad);
            strand.DOScale(0.6f, 0.6f).SetDelay(0.4f);
        }
        if (popParticle == null) return;
        var ring = popParticle.Transform;
        ring.LocalScale = new Vector3(0.3f);
        ring.DOScale(1.3f, 0.35f).SetEase(Ease.OutQuad);
        if (popParticle.GetComponent<ShapeRenderer>() is { } flash) flash.DOFade(0f, 0.35f);
    }
}
