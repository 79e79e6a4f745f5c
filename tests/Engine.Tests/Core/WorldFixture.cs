using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>The world is process-wide; tests that use it run one at a time and start from a fresh world.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection { }

/// <summary>Base for world tests: a fresh world and a loop stepped at 1/60 s.</summary>
public abstract class WorldTest : IDisposable
{
    protected readonly GameLoop Loop = new();
    private double clock;

    protected WorldTest() => World.Reset();

    protected void Step(int frames = 1, double step = 1.0 / 60)
    {
        for (int i = 0; i < frames; i++)
        {
            clock += step;
            Loop.RunFrame(step, clock);
        }
    }

    public virtual void Dispose() => World.Reset();
}

/// <summary>Records every life-cycle notice with its object's name.</summary>
public sealed class Probe : Component
{
    public static readonly List<string> Calls = new();
    public bool LogFrames;

    private string N => GameObject.Name;
    protected override void Awake() => Calls.Add($"{N}.Awake");
    protected override void OnEnable() => Calls.Add($"{N}.OnEnable");
    protected override void Start() => Calls.Add($"{N}.Start");
    protected override void Update() { if (LogFrames) Calls.Add($"{N}.Update"); }
    protected override void LateUpdate() { if (LogFrames) Calls.Add($"{N}.LateUpdate"); }
    protected override void OnDisable() => Calls.Add($"{N}.OnDisable");
    protected override void OnDestroy() => Calls.Add($"{N}.OnDestroy");
    protected override void OnApplicationPause(bool paused) => Calls.Add($"{N}.Pause({paused})");
}
