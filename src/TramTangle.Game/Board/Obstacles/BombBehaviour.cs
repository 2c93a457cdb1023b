using System.Globalization;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;
using TramTangle.Game.Core;

namespace TramTangle.Game.Board.Obstacles;

/// <summary>
/// What both kinds of bomb share: the number and its pulses, the explosion that fails the level,
/// and the bomb popping away when it explodes or when its own vehicle completes first. What they
/// count is their own (<see cref="DynamiteBehaviour"/> seconds, <see cref="MoveBaseDynamiteBehaviour"/>
/// completed vehicles).
/// </summary>
public abstract class BombBehaviour : AttachmentUtilities
{
    /// <summary>A bomb sits on its vehicle this long after it starts, and listens for that vehicle's completion a second later.</summary>
    public const float RideDelay = 0.2f;
    public const float ArmDelay = 1f;

    public const string NumberFormat = "#";
    public const float TextScale = 0.25f;
    public const float PulseScale = 0.4f;
    public const float PulseTime = 0.2f;
    public const float EndlessPulseTime = 0.225f;
    public const float PopScale = 1.2f;
    public const float PopTime = 0.2f;

    public Transform? explosion;
    public Transform? dynamite;
    public TextMesh? bombTxt;

    /// <summary>After each count-down step, with the new count already shown.</summary>
    public event Action<BombBehaviour>? CountChanged;

    /// <summary>The bomb's own vehicle completed before the count reached zero.</summary>
    public event Action<BombBehaviour>? Defused;

    /// <summary>Seconds or completed vehicles left.</summary>
    public abstract float Count { get; }

    public bool HasExploded { get; private set; }

    /// <summary>Defused or exploded: the bomb has left the board.</summary>
    public bool IsGone { get; private set; }

    protected GameManager? session;
    private ItemCollectorBehaviour? armedOn;

    /// <summary>A whole number without leading zeros: 0 shows as nothing.</summary>
    public static string Format(float value) => value.ToString(NumberFormat, CultureInfo.InvariantCulture);

    /// <summary>Takes the bomb away (the argument is not used: the event that calls it names the vehicle).</summary>
    public abstract void DefuseBomb(ItemCollectorBehaviour? coll);

    protected void Show(float value)
    {
        if (bombTxt != null) bombTxt.Text = Format(value);
    }

    /// <summary>The count went down: the number shows it, and listeners hear of it.</summary>
    protected void Counted(float value)
    {
        Show(value);
        CountChanged?.Invoke(this);
    }

    /// <summary>Listens for the vehicle it rides on to complete.</summary>
    protected void Arm()
    {
        if (myCollector == null || IsGone) return;
        armedOn = myCollector;
        armedOn.OnCollectorCompleted += DefuseBomb;
    }

    /// <summary>Swells the number and flushes it red once.</summary>
    protected void Pulse()
    {
        if (bombTxt == null) return;
        StopPulses();
        var t = bombTxt.Transform;
        Tweens.Sequence().Append(t.DOScale(PulseScale, PulseTime)).Append(t.DOScale(TextScale, PulseTime)).SetTarget(bombTxt);
        Tweens.Sequence().Append(bombTxt.DOColor(Color.Red, PulseTime)).Append(bombTxt.DOColor(Color.White, PulseTime)).SetTarget(bombTxt);
    }

    /// <summary>The last step before the explosion: the number beats until the bomb goes.</summary>
    protected void PulseForever()
    {
        if (bombTxt == null) return;
        StopPulses();
        var t = bombTxt.Transform;
        Tweens.Sequence().Append(t.DOScale(PulseScale, EndlessPulseTime)).Append(t.DOScale(TextScale, EndlessPulseTime))
            .SetLoops(-1).SetTarget(bombTxt);
        Tweens.Sequence().Append(bombTxt.DOColor(Color.Red, EndlessPulseTime)).Append(bombTxt.DOColor(Color.White, EndlessPulseTime))
            .SetLoops(-1).SetTarget(bombTxt);
    }

    private void StopPulses()
    {
        if (bombTxt != null) Tweens.Kill(bombTxt);
    }

    /// <summary>The number reads 0, the explosion shows, and the level fails.</summary>
    protected void Blow()
    {
        HasExploded = true;
        if (bombTxt != null) bombTxt.Text = "0";
        explosion?.GameObject.SetActive(true);
        session?.Fail(FailReason.BombExplode);
    }

    /// <summary>The bomb body goes, the bomb swells and shrinks to nothing and is switched off. It
    /// stops listening to its vehicle, so a level played on after the explosion no longer has it.</summary>
    protected void TakeAway()
    {
        if (IsGone) return;
        IsGone = true;
        dynamite?.GameObject.SetActive(false);
        if (armedOn != null) armedOn.OnCollectorCompleted -= DefuseBomb;
        armedOn = null;
        myCollector = null;
        StopPulses();
        Tweens.Sequence().Append(Transform.DOScale(PopScale, PopTime)).Append(Transform.DOScale(0f, PopTime))
            .OnComplete(() => GameObject.SetActive(false)).SetTarget(Transform);
        if (!HasExploded) Defused?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        if (armedOn != null) armedOn.OnCollectorCompleted -= DefuseBomb;
        armedOn = null;
        base.OnDestroy();
    }
}
