using TramTangle.Engine.Scene;

namespace TramTangle.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks played as one tween. The tweens put in a sequence belong to
/// it: they are driven by it alone and cannot be controlled on their own. Each tween reads its start
/// value when the timeline first reaches it. Callbacks fire once per pass, in time order, even when
/// one frame jumps over several of them; on a yoyo's back pass they fire in reverse order. A sequence
/// can only be built before it starts; it eases linearly unless given another ease.
/// </summary>
public sealed class Sequence : Tween
{
    private const double Eps = GameTimeConstants.Epsilon;

    private readonly List<Item> items = new();
    private float lastStart;
    private int lastLoop;
    private double lastAt = double.NegativeInfinity;
    private bool muted;

    private sealed class Item
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
        public int Order;
    }

    internal Sequence(TweenManager manager) : base(manager) => Ease = Ease.Linear;

    // Building ------------------------------------------------------------------------------------

    /// <summary>Adds the tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Adds the tween at the same time as the last tween added.</summary>
    public Sequence Join(Tween tween)
    {
        var at = lastStart;
        Insert(at, tween);
        return this;
    }

    /// <summary>Adds the tween at the given time from the sequence's start.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        Adopt(tween);
        atTime = Math.Max(0, atTime);
        AddItem(new Item { Start = atTime, Tween = tween });
        lastStart = atTime;
        Duration = Math.Max(Duration, (float)(atTime + tween.TotalDuration));
        return this;
    }

    /// <summary>Adds the tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        Shift((float)tween.TotalDuration);
        AddItem(new Item { Start = 0, Tween = tween });
        lastStart = 0;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        Duration += Math.Max(0, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        CheckOpen();
        Shift(Math.Max(0, seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence PrependCallback(Action callback) => InsertCallback(0, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        CheckOpen();
        ArgumentNullException.ThrowIfNull(callback);
        atTime = Math.Max(0, atTime);
        AddItem(new Item { Start = atTime, Callback = callback });
        Duration = Math.Max(Duration, atTime);
        return this;
    }

    private void Adopt(Tween tween)
    {
        CheckOpen();
        ArgumentNullException.ThrowIfNull(tween);
        if (!tween.IsActive) throw new InvalidOperationException("A killed or finished tween cannot join a sequence.");
        if (tween.Parent != null) throw new InvalidOperationException("The tween already belongs to a sequence.");
        if (tween.IsStarted) throw new InvalidOperationException("A tween that has started cannot join a sequence.");
        if (tween.Manager != Manager) throw new InvalidOperationException("The tween belongs to another host.");
        for (Tween? s = this; s != null; s = s.Parent)
            if (s == tween) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween.Loops < 0)
        {
            Manager.Context.Log.Warning("An endless tween inside a sequence plays once.");
            tween.Loops = 1;
        }
        tween.Parent = this;
    }

    private void CheckOpen()
    {
        if (IsStarted || !IsActive) throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    private void AddItem(Item item)
    {
        item.Order = items.Count;
        items.Add(item);
    }

    private void Shift(float by)
    {
        foreach (var item in items) item.Start += by;
        lastStart += by;
        Duration += by;
    }

    // Playing -------------------------------------------------------------------------------------

    private protected override void Begin()
    {
        // Time order, ties in the order added; from here on the timeline is fixed.
        items.Sort(static (a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Order.CompareTo(b.Order));
        foreach (var item in items)
            if (item.Tween != null)
                Duration = Math.Max(Duration, (float)(item.Start + item.Tween.TotalDuration));
    }

    private protected override void Render(int loop, float position)
    {
        if (loop < lastLoop)
        {
            // Only a parent playing backwards gets here: rebuild the earlier pass quietly.
            muted = true;
            RewindChildren();
            for (var k = 0; k < loop; k++) PlayWholePass(k);
            BeginPass(loop);
            Traverse(lastAt, PassTime(loop, position));
            muted = false;
            return;
        }
        if (loop > lastLoop)
        {
            Traverse(lastAt, PassEnd(lastLoop));
            for (var k = lastLoop + 1; k < loop && IsActive; k++) PlayWholePass(k);
            if (!IsActive) return;
            BeginPass(loop);
        }
        Traverse(lastAt, PassTime(loop, position));
    }

    private void PlayWholePass(int k)
    {
        BeginPass(k);
        Traverse(lastAt, PassEnd(k));
    }

    private bool IsBackPass(int loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    /// <summary>Sets up a pass: forward passes start before time 0, back passes after the end.</summary>
    private void BeginPass(int loop)
    {
        lastLoop = loop;
        if (IsBackPass(loop))
        {
            lastAt = double.PositiveInfinity;
        }
        else
        {
            if (LoopType != LoopType.Yoyo && loop > 0) RewindChildren();
            lastAt = double.NegativeInfinity;
        }
    }

    /// <summary>Where a pass ends: past the last item forwards, before the first one backwards.</summary>
    private double PassEnd(int loop) => IsBackPass(loop) ? double.NegativeInfinity : Duration;

    private double PassTime(int loop, float position)
    {
        if (Duration <= 0 || position >= Duration) return PassEnd(loop);
        var raw = position / Duration;
        if (IsBackPass(loop)) raw = 1f - raw;
        return Duration * (double)Evaluate(raw);
    }

    private static bool Reached(double at, double time) => time + Eps >= at;

    /// <summary>Moves the timeline from one time to another, driving children and firing callbacks crossed.</summary>
    private void Traverse(double from, double to)
    {
        if (to > from)
        {
            for (var i = 0; i < items.Count && IsActive; i++)
            {
                var item = items[i];
                if (item.Callback != null)
                {
                    if (!muted && !Reached(item.Start, from) && Reached(item.Start, to)) Raise(item.Callback, "sequence");
                }
                else if (item.Tween!.IsActive && Reached(item.Start, to) && item.Start + item.Tween.TotalDuration + Eps >= from)
                {
                    item.Tween.Goto(to - item.Start);
                }
            }
        }
        else if (to < from)
        {
            for (var i = items.Count - 1; i >= 0 && IsActive; i--)
            {
                var item = items[i];
                if (item.Callback != null)
                {
                    if (!muted && Reached(item.Start, from) && !Reached(item.Start, to)) Raise(item.Callback, "sequence");
                }
                else if (item.Tween!.IsActive && Reached(item.Start, from) && item.Start + item.Tween.TotalDuration + Eps >= to)
                {
                    item.Tween.Goto(to - item.Start);
                }
            }
        }
        lastAt = to;
    }

    private void RewindChildren()
    {
        for (var i = items.Count - 1; i >= 0; i--) items[i].Tween?.Rewind();
    }

    private protected override void ApplyStart()
    {
        RewindChildren();
        lastLoop = 0;
        lastAt = double.NegativeInfinity;
    }

    private protected override void OnKilled()
    {
        foreach (var item in items) item.Tween?.MarkKilled();
    }
}
