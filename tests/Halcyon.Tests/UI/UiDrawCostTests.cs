/*
 * Runs the UI benchmark and requires zero bytes allocated per drawn frame; ten warm-up frames come
 * first, so that one-time allocations can happen before the hundred measured ones.
 */
using Halcyon.UI;

namespace Halcyon.Tests.UI;

[Collection(Halcyon.Tests.Core.SoloCollection.Name)]
public sealed class UiDrawCostTests : UiWorld
{
    [Fact]
    public void Drawing_a_full_screen_of_200_elements_allocates_nothing_per_frame()
    {
        var result = UiBenchmark.Run(frames: 100, warmUpFrames: 10);
        Assert.Equal(UiBenchmark.Elements, result.Elements);
        Assert.True(result.QuadsPerFrame > UiBenchmark.Elements, $"only {result.QuadsPerFrame} quads drawn");
        Assert.Equal(0, result.BytesPerFrame);
    }
}
