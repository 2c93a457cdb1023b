/*
 * Turns engine callbacks into text entries such as "p.Awake", so that a test can compare a whole
 * run of calls with one list.
 */
using TramTangle.Engine.Scene;

namespace TramTangle.Tests.Engine.Core;

/// <summary>Records every hook the engine calls, in order, into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Starts as the probe's own list; a test assigns its list before activation if Awake is to
    /// land in it.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "p";

    private void Note(string hook) => Journal.Add($"{Label}.{hook}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
