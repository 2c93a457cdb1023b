using TramTangle.Engine.UI;

namespace TramTangle.Game.UI;

/// <summary>A pressable button: the button on its root, the face that carries label and icons.</summary>
public sealed record PanelButton(Button Button, RectTransform Face);
