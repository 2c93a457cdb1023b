/*
 * Turns one chosen event of its own object into a call of MyStandardEvent, to which stages add
 * their start or end when armed. The overrides and the press handler invoke their own action every
 * time, and Awake decides which of those actions leads on to CallMyEvent.
 */
using TramTangle.Engine.Input;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Scene;

namespace TARNWELL.TUTORIAL_SYSTEM;

/// <summary>Forwards one of its object's own events (shown, hidden, destroyed, pressed) to the stages listening.</summary>
public sealed class TutorialEventTrigger : Component, IPointerPressHandler
{
    public EventType EventType = EventType.ManualCall;
    public StandardAction MyStandardEvent = new();
    public StandardAction onEnable = new();
    public StandardAction onDisable = new();
    public StandardAction onDestroy = new();
    public StandardAction onClick = new();

    protected override void Awake()
    {
        // The choice is read only here, so changing EventType afterwards rewires nothing.
        switch (EventType)
        {
            case EventType.None:
                EventType = EventType.ManualCall;
                break;
            case EventType.OnEnable:
                onEnable.AddListener(CallMyEvent);
                break;
            case EventType.OnDisable:
                onDisable.AddListener(CallMyEvent);
                break;
            case EventType.OnDestroy:
                onDestroy.AddListener(CallMyEvent);
                break;
            case EventType.OnClick:
                // Without a collider the click stays unwired and a log line is the only sign.
                if (GetComponent<Collider>() != null) onClick.AddListener(CallMyEvent);
                else TutorialManager.Instance?.DebugLog("Please add a collider! Event Trigger:" + Name, GameObject, DebugType.Normal);
                break;
        }
    }

    protected override void OnEnable() => onEnable.Invoke();
    protected override void OnDisable() => onDisable.Invoke();
    protected override void OnDestroy() => onDestroy.Invoke();
    public void OnPointerPressed() => onClick.Invoke();

    /// <summary>
    /// Under ManualCall nothing in this class leads here, so outside code has to call it. A call
    /// made before a stage listens is dropped, not kept.
    /// </summary>
    public void CallMyEvent()
    {
        if (MyStandardEvent.HasListeners) MyStandardEvent.Invoke();
    }
}
