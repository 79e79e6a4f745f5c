using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("World")]
public sealed class PagerTests : UiFixture
{
    private static readonly Vector2 Center = new(540, 960);
    private readonly List<int> reports = new();

    /// <summary>A 900-unit wide pager with three pages.</summary>
    private HorizontalPager MakePager(int pages = 3)
    {
        var canvas = MakeCanvas("shop");
        var viewport = Box(canvas, "pager", Center, new(900, 600));
        viewport.GameObject.AddComponent<RectClip>();
        var content = new GameObject("content", rect: true, parent: viewport).RectTransform;
        for (int i = 0; i < pages; i++)
            new GameObject($"Page_{i + 1}", rect: true, parent: content).AddComponent<Image>();
        var pager = viewport.GameObject.AddComponent<HorizontalPager>();
        pager.OnPageChanged.AddListener(reports.Add);
        Step();
        return pager;
    }

    /// <summary>Drags left by <paramref name="dx"/> over <paramref name="frames"/> frames (negative dx drags right).</summary>
    private void Swipe(float dx, int frames)
    {
        EventSystem.PointerDown(0, Center);
        for (int i = 1; i <= frames; i++)
        {
            EventSystem.PointerMove(0, Center - new Vector2(dx * i / frames, 0));
            Step();
        }
        EventSystem.PointerUp(0, Center - new Vector2(dx, 0));
        Step(60);
    }

    [Fact]
    public void Pages_lie_side_by_side_at_the_viewport_width()
    {
        var pager = MakePager();
        Assert.Equal(3, pager.PageCount);
        var content = pager.Content!;
        Assert.Equal(2700, content.Size.X);
        Assert.Equal(new Vector2(1800, 0), ((RectTransform)content.GetChild(2)).AnchoredPosition);
        Assert.Equal(900, ((RectTransform)content.GetChild(2)).Size.X);
    }

    [Theory]
    [InlineData(300f, 30, 1)]   // a third of a page, slowly: next page
    [InlineData(90f, 30, 0)]    // a tenth, slowly: springs back
    [InlineData(90f, 2, 1)]     // a tenth, flicked: next page
    [InlineData(-300f, 30, 0)]  // towards the left of the first page: nothing there
    [InlineData(2000f, 40, 2)]  // over two pages at once
    public void A_drag_turns_to_the_page_it_ends_nearest_or_that_a_swipe_points_to(float dx, int frames, int page)
    {
        var pager = MakePager();
        Swipe(dx, frames);
        Assert.Equal(page, pager.CurrentPage);
        Assert.Equal(page, pager.Position, 2);
        Assert.Equal(page == 0 ? Array.Empty<int>() : new[] { page }, reports);
    }

    [Fact]
    public void Going_to_a_page_reports_it_once_clamped_and_the_page_already_shown_is_not_reported()
    {
        var pager = MakePager();
        pager.GoToPage(1);
        pager.GoToPage(1);
        pager.GoToPage(9);
        Step(60);
        Assert.Equal(2, pager.Position, 2);
        pager.GoToPage(0, animate: false);
        Assert.Equal(0, pager.Position);
        Swipe(-400, 20);
        Assert.Equal(new[] { 1, 2, 0 }, reports);

        // Losing pages moves the view back onto the last one left.
        pager.GoToPage(2, animate: false);
        pager.Content!.GetChild(2).GameObject.SetActive(false);
        Step(60);
        Assert.Equal(1, pager.CurrentPage);
        Assert.Equal(1, pager.Position, 2);
    }
}
