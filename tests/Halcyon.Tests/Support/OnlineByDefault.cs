using System.Runtime.CompilerServices;
using Engine.Device;

namespace Halcyon.Tests.Support;

/// <summary>Games run by these tests are online unless a test says otherwise, whatever the machine's network.</summary>
internal static class OnlineByDefault
{
    [ModuleInitializer]
    internal static void Install() => Network.Reachability = new FixedReachability(true);
}
