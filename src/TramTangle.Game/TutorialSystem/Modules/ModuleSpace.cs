using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using Transform = TramTangle.Engine.Scene.Transform;

namespace TARNWELL.TUTORIAL_SYSTEM;

/// <summary>Where scene points fall on the screen and on the interface, for modules that live on a canvas.</summary>
public static class ModuleSpace
{
    /// <summary>The screen point (pixels, y up) of an object: an interface element's centre, or a
    /// board object seen through the main camera; null when neither can be found.</summary>
    public static Vector2? ScreenOf(Transform? point)
    {
        if (point == null || !point.GameObject.IsAlive()) return null;
        if (point.GameObject.GetComponent<RectTransform>() is { } rt) return rt.LocalToScreenPoint(rt.Rect.Center);
        if (Camera.Main is not { } cam) return null;
        var p = cam.WorldToScreenPoint(point.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The anchored position that puts an element's pivot on a screen point.</summary>
    public static Vector2? AnchoredAt(RectTransform self, Vector2 screen)
    {
        if (self.ParentRectTransform is not { } parent) return null;
        var rect = parent.Rect;
        var reference = rect.Min + rect.Size * self.AnchorMin;
        return parent.ScreenToLocal(screen) - reference;
    }

    /// <summary>Puts an element's pivot on a screen point, plus an offset in canvas units.</summary>
    public static void PlaceAt(RectTransform self, Vector2 screen, Vector2 offset = default)
    {
        if (AnchoredAt(self, screen) is { } at) self.AnchoredPosition = at + offset;
    }

    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}
