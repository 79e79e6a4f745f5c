/*
 * Checks that UIUlti.SetSize gives a child rect the requested size while its pivot point stays put
 * in the parent, for a centred, a corner and an off-centre pivot.
 */
using System.Numerics;
using Engine.Core;
using Halcyon.Tests.Core;
using Halcyon.Utilities;

namespace Halcyon.Tests.Util;

public sealed class UIUltiTests : WorldTest
{
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.25f)]
    public void SetSize_resizes_around_the_pivot(float px, float py)
    {
        var parent = new GameObject("parent", rect: true);
        parent.RectTransform.SizeDelta = new Vector2(1000, 1000);
        var rt = new GameObject("child", rect: true, parent: parent.Transform).RectTransform;
        rt.Pivot = new Vector2(px, py);
        rt.SizeDelta = new Vector2(200, 100);
        rt.AnchoredPosition = new Vector2(30, 40);
        // Read after the whole setup. With pivot (1, 0.25) the extra 100 × 60 must spread as 100
        // and 0 horizontally, 15 and 45 vertically.
        var pivotBefore = rt.LocalPosition;

        UIUlti.SetSize(rt, new Vector2(300, 160));

        Assert.Equal(new Vector2(300, 160), rt.Size);
        // The pivot stays where it was.
        Assert.Equal(pivotBefore.X, rt.LocalPosition.X, 3);
        Assert.Equal(pivotBefore.Y, rt.LocalPosition.Y, 3);
    }
}
