using System.Reflection;
using Engine.Core;

[assembly: Halcyon.Tests.Support.WorldPerTest]

namespace Halcyon.Tests.Support;

/// <summary>
/// Every test runs in a world of its own, so tests run side by side: one its class entered when it was made
/// (<see cref="World.Reset"/> in a constructor, for what the constructor sets up), else a fresh one entered
/// just before the test.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class WorldPerTestAttribute : Xunit.Sdk.BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => TestWorld.Ensure();
}
