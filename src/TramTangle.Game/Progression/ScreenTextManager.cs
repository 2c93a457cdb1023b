using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;
using TramTangle.Engine.UI;

namespace TramTangle.Game.Progression;

/// <summary>
/// A short message that pops up in the middle of the screen, rises a little and fades away;
/// a tutorial message stays until it is deleted.
/// </summary>
public sealed class ScreenTextManager : Component
{
    public const float PopScale = 1.2f;
    public const float PopSeconds = 0.25f;
    public const float FadeInSeconds = 0.7f;
    public const float RiseSeconds = 0.6f;
    public const float Rise = 200f;
    public const float HoldSeconds = 0.6f;
    public const float FadeOutSeconds = 1f;
    public const float DeleteSeconds = 0.4f;

    private static readonly HostLocal<ScreenTextManager?> current = new();

    /// <summary>The first message helper created on this host (until it is destroyed).</summary>
    public static ScreenTextManager? instance
    {
        get => current.Value.IsAlive() ? current.Value : null;
        private set => current.Value = value;
    }

    public Text myText = null!;
    public Vector3 textScale = Vector3.One;
    public Vector3 textPos;

    private bool recorded;

    protected override void Awake()
    {
        if (instance == null) instance = this;
        myText ??= GameObject.GetComponentInChildren<Text>(true)!;
    }

    protected override void Start() => Record();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current.Value, this)) current.Value = null;
    }

    // A message asked for before the first frame still needs the resting scale and position.
    private void Record()
    {
        if (recorded) return;
        recorded = true;
        textScale = myText.Transform.LocalScale;
        textPos = myText.Transform.LocalPosition;
    }

    public void CreateText(string text, bool isTutorialText)
    {
        Record();
        var t = myText.Transform;
        myText.Value = text;
        myText.DOKill();
        t.DOKill();
        myText.Alpha = 0f;
        t.LocalScale = Vector3.Zero;
        t.LocalPosition = textPos;

        Tweens.Sequence()
            .Append(t.DOScale(textScale * PopScale, PopSeconds))
            .Append(t.DOScale(textScale, PopSeconds))
            .SetTarget(t);
        myText.DOFade(1f, FadeInSeconds).OnComplete(() =>
        {
            if (!isTutorialText) myText.DOFade(0f, FadeOutSeconds).SetDelay(HoldSeconds);
        });
        t.DOLocalMoveY(textPos.Y + Rise, RiseSeconds);
    }

    public void DeleteText()
    {
        // A fade still running (in, or the later fade-out) must not fight this one.
        myText.DOKill();
        myText.DOFade(0f, DeleteSeconds);
    }
}
