using Engine.Core;
using Engine.Hosting;

namespace Halcyon.Tests.Core;

/// <summary>
/// Tests that put their own writers in place of the console's run alone: the console is the process's,
/// and a game running beside them would write into their writers.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    public const string Name = "Console";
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
