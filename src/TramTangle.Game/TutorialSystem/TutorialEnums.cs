namespace TARNWELL.TUTORIAL_SYSTEM;

/// <summary>The colour of a package log line.</summary>
public enum DebugType { None = 0, Normal = 1, Info = 2, Successful = 3, Error = 4 }

/// <summary>What starts or ends a stage.</summary>
public enum TriggerType { None = 0, AutomaticRun = 1, Collision = 2, ButtonClick = 3, Event = 4, Distance = 5, ManualCall = 6 }

/// <summary>Which of its own object's events an event trigger forwards.</summary>
public enum EventType { None = 0, OnEnable = 1, OnDisable = 2, OnDestroy = 3, OnClick = 4, ManualCall = 5 }

/// <summary>Whether a module lives on the board (world units) or on the interface (canvas).</summary>
public enum TransformSpaceType { ThreeD = 0, UI = 1 }

/// <summary>How a pop-up comes in and goes out.</summary>
public enum PopUpType { None = 0, Scale = 1, Fade = 2, SlideToBottom = 3, SlideToTop = 4 }

/// <summary>What the hand does when it reaches a point.</summary>
public enum HandEventType { Normal = 0, Holding = 1, Click = 2, DoubleClick = 3 }

/// <summary>Whether an arrow chases its target or stays where it was put.</summary>
public enum ArrowMovementType { Follow = 0, Static = 1 }
