/*
 * Supplies the helpers that the engine tests share: a component that logs its hooks, an empty one
 * to run routines on, and a factory for headless hosts.
 */
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Core;

/// <summary>Records its lifecycle hooks into a shared journal.</summary>
internal class Spy : Component
{
    /// <summary>
    /// Starts as a list of its own per Spy.
    /// </summary>
    public List<string> Journal = new();
    public string Tag = "spy";

    private void Note(string what) => Journal.Add($"{Tag}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>A plain component without hooks, for hosting routines.</summary>
internal sealed class Host : Component
{
}

internal static class Worlds
{
    /// <summary>
    /// The 0.1 s frame is what tests convert waits with: 0.3 s means three steps.
    /// </summary>
    public static HeadlessHost NewHost() => new(frameTime: 0.1f);
}
