namespace TramTangle.Engine.Tweening;

/// <summary>What a looping tween does when one pass ends.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value and plays again.</summary>
    Restart,
    /// <summary>Plays backwards, then forwards, and so on.</summary>
    Yoyo,
    /// <summary>Each pass continues from where the last one ended, adding the same change again.</summary>
    Incremental,
}

/// <summary>How an Euler-angle rotation tween travels.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the target orientation (never more than 180° about any axis).</summary>
    Fast,
    /// <summary>Interpolates the Euler angles themselves, so 0 → 360 spins a full turn.</summary>
    FastBeyond360,
}
