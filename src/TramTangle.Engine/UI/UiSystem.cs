using TramTangle.Engine.Hosting;

namespace TramTangle.Engine.UI;

/// <summary>STUB: the canvases of one host (replaced by the interface work).</summary>
public sealed class UiSystem
{
    private readonly EngineContext context;
    internal UiSystem(EngineContext context) => this.context = context;

    /// <summary>Input phase: pointer presses, releases and clicks on interface elements.</summary>
    internal void ProcessPointer() { }

    /// <summary>Whether the pointer is over an interface element that blocks it.</summary>
    public bool IsPointerOverUI() => false;
}
