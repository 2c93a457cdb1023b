namespace TramTangle.Engine.UI;

/// <summary>
/// Takes the back button (Esc on a desktop): the press goes to the topmost showing interface
/// element with a handler, as drawn (higher canvases, later siblings and children first).
/// </summary>
public interface IBackHandler
{
    /// <summary>True when the press was taken; false passes it to the next handler beneath.</summary>
    bool OnBack();
}
