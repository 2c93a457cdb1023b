using TramTangle.Engine.Rendering;

namespace TramTangle.Engine.Tweening;

/// <summary>Anything with a colour that DOColor and DOFade can animate (shapes, texts, UI graphics).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
