using TramTangle.Engine.Scene;

namespace TramTangle.Engine.Tweening;

/// <summary>Killing tweens by what they animate.</summary>
public static class TweenTargetExtensions
{
    /// <summary>Kills the tweens targeting this transform (those made by its DO… methods); returns how many.</summary>
    public static int DOKill(this Transform target, bool complete = false) =>
        TweenTargets.ManagerOf(target).Kill(target, complete);

    /// <summary>Kills the tweens whose target is this object itself; returns how many.</summary>
    public static int DOKill(this GameObject target, bool complete = false) =>
        TweenTargets.ManagerOf(target).Kill(target, complete);

    /// <summary>Kills the tweens whose target is this object (a component, colour target, anything); returns how many.</summary>
    public static int DOKill(this object target, bool complete = false) =>
        TweenTargets.ManagerOf(target).Kill(target, complete);
}
