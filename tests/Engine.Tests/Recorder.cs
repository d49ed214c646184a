/*
 * Turns lifecycle callbacks into lines of text, so that a test can compare the order of calls
 * across several objects. The log is static and nothing here empties it, so entries pile up until
 * a test clears it.
 */
namespace HexKnockout.Engine.Tests;

/// <summary>A behaviour that writes each lifecycle call into one shared log as "object.Call".</summary>
public sealed class Recorder : Behaviour
{
    public static List<string> Log { get; } = new();

    protected override void Awake() => Write("Awake");

    protected override void OnEnable() => Write("OnEnable");

    protected override void Start() => Write("Start");

    protected override void FixedUpdate() => Write("FixedUpdate");

    protected override void Update() => Write("Update");

    protected override void LateUpdate() => Write("LateUpdate");

    protected override void OnDisable() => Write("OnDisable");

    protected override void OnDestroy() => Write("OnDestroy");

    private void Write(string call) => Log.Add($"{GameObject.Name}.{call}");
}
