using Engine.Core;
using Engine.Hosting;

namespace Halcyon.Tests.Core;

/// <summary>
/// Tests that run with no other test beside them: those that put their own writers in place of the
/// console's (the console is the process's, and a game running beside them would write into their writers),
/// and those that count the bytes their thread allocates (a collection that other tests' allocations start
/// in the middle of a frame can show up in that count).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoloCollection
{
    public const string Name = "Solo";
}

/// <summary>A fresh world stepped at 1/60 s, for tests of single components.</summary>
public abstract class WorldTest : IDisposable
{
    protected readonly GameLoop Loop = new();
    private double clock;

    protected WorldTest()
    {
        World.Reset();
        Loop.Add(new Engine.UI.TweenSystem());
    }

    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            clock += 1.0 / 60;
            Loop.RunFrame(1.0 / 60, clock);
        }
    }

    public virtual void Dispose() => World.Reset();
}
