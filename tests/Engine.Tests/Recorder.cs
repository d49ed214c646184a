using System.Collections;

namespace HexKnockout.Engine.Tests;

/// <summary>A behaviour that writes each lifecycle call it gets into a shared log.</summary>
public sealed class Recorder : Behaviour
{
    public List<string> Log { get; set; } = new();

    public string Label { get; set; } = "r";

    public Func<IEnumerator>? RoutineOnStart { get; set; }

    protected override void Awake() => Log.Add($"{Label}.Awake");

    protected override void OnEnable() => Log.Add($"{Label}.OnEnable");

    protected override void Start()
    {
        Log.Add($"{Label}.Start");
        if (RoutineOnStart != null)
            StartCoroutine(RoutineOnStart());
    }

    protected override void FixedUpdate() => Log.Add($"{Label}.FixedUpdate");

    protected override void Update() => Log.Add($"{Label}.Update");

    protected override void LateUpdate() => Log.Add($"{Label}.LateUpdate");

    protected override void OnDisable() => Log.Add($"{Label}.OnDisable");

    protected override void OnDestroy() => Log.Add($"{Label}.OnDestroy");
}
