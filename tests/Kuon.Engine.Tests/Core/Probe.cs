/*
 * Turns lifecycle calls into "Id.Step" lines that tests can compare as a sequence. The step is
 * written before its optional hook is called, so it stays on record even when the hook throws.
 */
using Kuon.Engine.Core;

namespace Kuon.Engine.Tests.Core;

/// <summary>A component that writes every lifecycle step it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Starts as a private list. Assigning one list to several probes, in the AddComponent
    /// callback, merges their steps into a single order.
    /// </summary>
    public List<string> Journal = new();
    public string Id = "p";
    public Action<Probe>? OnAwake;
    public Action<Probe>? OnUpdate;
    public Action<Probe>? OnEnabled, OnDisabled;

    private void Note(string step) => Journal.Add(Id + "." + step);

    protected internal override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected internal override void OnEnable() { Note("OnEnable"); OnEnabled?.Invoke(this); }
    protected internal override void Start() => Note("Start");
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() { Note("OnDisable"); OnDisabled?.Invoke(this); }
    protected internal override void OnDestroy() => Note("OnDestroy");
}
