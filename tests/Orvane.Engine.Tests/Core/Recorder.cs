using Orvane.Engine.Core;

namespace Orvane.Engine.Tests.Core;

/// <summary>Writes each callback it gets to a shared list as "object.Callback"; hooks let a test act inside one.</summary>
public class Recorder : Component
{
    public static readonly List<string> Calls = new();

    public Action<Recorder>? OnAwake { get; set; }

    public Action<Recorder>? OnStart { get; set; }

    public Action<Recorder>? OnUpdate { get; set; }

    public Action<Recorder>? OnEnabled { get; set; }

    public Action<Recorder>? OnDestroyed { get; set; }

    protected override void Awake()
    {
        Calls.Add($"{Name}.Awake");
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable()
    {
        Calls.Add($"{Name}.OnEnable");
        OnEnabled?.Invoke(this);
    }

    protected override void Start()
    {
        Calls.Add($"{Name}.Start");
        OnStart?.Invoke(this);
    }

    protected override void Update()
    {
        Calls.Add($"{Name}.Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Calls.Add($"{Name}.LateUpdate");

    protected override void OnDisable() => Calls.Add($"{Name}.OnDisable");

    protected override void OnDestroy()
    {
        Calls.Add($"{Name}.OnDestroy");
        OnDestroyed?.Invoke(this);
    }

    protected override void OnApplicationPause(bool paused) => Calls.Add($"{Name}.Pause({paused})");

    protected override void OnApplicationFocus(bool focused) => Calls.Add($"{Name}.Focus({focused})");
}

/// <summary>Records only the callbacks that every component gets, to show per-frame calls are skipped when not overridden.</summary>
public sealed class QuietComponent : Component
{
    public int Awakes { get; private set; }

    protected override void Awake() => Awakes++;
}

/// <summary>Throws from Awake and Update to show the frame goes on.</summary>
public sealed class FaultyComponent : Component
{
    public int Updates { get; private set; }

    protected override void Awake() => throw new InvalidOperationException("awake fault");

    protected override void Update()
    {
        Updates++;
        throw new InvalidOperationException("update fault");
    }
}
