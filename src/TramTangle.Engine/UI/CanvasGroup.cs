using TramTangle.Engine.Scene;

namespace TramTangle.Engine.UI;

/// <summary>Fades and gates a whole subtree: alpha multiplies every graphic below, and the
/// subtree can stop taking presses or stop being hit at all.</summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>When false, buttons below do not react (and look disabled).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, graphics below are never hit: presses fall through to what lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether every enabled group at or above the object lets it be interacted with.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var cs = t.GameObject.Components;
            for (var i = 0; i < cs.Count; i++)
                if (cs[i] is CanvasGroup g && g.IsActiveAndEnabled && !g.Interactable) return false;
        }
        return true;
    }
}
