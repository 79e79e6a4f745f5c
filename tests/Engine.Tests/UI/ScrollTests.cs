/*
 * Drives a ScrollView through simulated touches and wheel turns and checks where its offset ends
 * up. MakeList builds the same 25-row list for the tests, elastic or clamped, and runs one frame
 * so that the layout has sized the content. Drag then feeds the event system a press, evenly
 * spaced moves and a release. Frames pass only when Step is called, so an offset read straight
 * after Drag is the one at release, and later steps show the glide or spring.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("World")]
public sealed class ScrollTests : UiFixture
{
    /// <summary>
    /// The viewport is centred here with a height of 1000, so it covers y from 460 to 1460, and
    /// drags must start in that range.
    /// </summary>
    private static readonly Vector2 Center = new(540, 960);

    /// <summary>A 1000-unit viewport over 2500 units of content (1500 to scroll), with a button on the first row.</summary>
    private ScrollView MakeList(bool elastic, out Button rowButton)
    {
        var canvas = MakeCanvas("c");
        var viewport = Box(canvas, "viewport", Center, new(800, 1000));
        viewport.GameObject.GetComponent<Image>()!.Color = Rendering.Color.Clear;
        viewport.GameObject.AddComponent<RectClip>();
        var content = new GameObject("content", rect: true, parent: viewport).RectTransform;
        // Anchors and pivot on the viewport's top edge make AnchoredPosition.Y the distance
        // scrolled: 0 at the top, 1500 at the end.
        content.AnchorMin = new(0, 1);
        content.AnchorMax = new(1, 1);
        content.Pivot = new(0.5f, 1);
        content.SizeDelta = new(0, 100);
        var layout = content.GameObject.AddComponent<VerticalLayout>();
        layout.Spacing = 0;
        for (int i = 0; i < 25; i++)
        {
            var row = new GameObject($"row{i}", rect: true, parent: content).RectTransform;
            row.SizeDelta = new(800, 100);
            row.GameObject.AddComponent<Image>();
            if (i == 0) row.GameObject.AddComponent<Button>();
        }
        var view = viewport.GameObject.AddComponent<ScrollView>();
        view.Content = content;
        view.Elastic = elastic;
        Step();
        rowButton = content.GetChild(0).GameObject.GetComponent<Button>()!;
        return view;
    }

    private void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        EventSystem.PointerDown(0, from);
        for (int i = 1; i <= frames; i++)
        {
            // The fraction reaches 1 on the last pass, so the final move lands on the release
            // point; fewer frames for the same distance mean a faster drag.
            EventSystem.PointerMove(0, Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        EventSystem.PointerUp(0, to);
    }

    [Fact]
    public void The_content_is_as_tall_as_its_rows_and_the_position_runs_from_top_to_bottom()
    {
        var view = MakeList(elastic: false, out _);
        Assert.Equal(1500, view.MaxOffset);
        view.NormalizedPosition = 0.5f;
        Assert.Equal(750, view.Content!.AnchoredPosition.Y);
        view.NormalizedPosition = 3;
        Assert.Equal(1, view.NormalizedPosition);
        view.ScrollToTop();
        Assert.Equal(Vector2.Zero, view.Content.AnchoredPosition);
    }

    [Theory]
    [InlineData(-600f, 0f)]     // dragging down at the top
    [InlineData(900f, 900f)]    // slowly up, well inside
    [InlineData(4000f, 1500f)]  // far past the bottom
    public void A_clamped_view_stops_at_its_ends(float dragUp, float expected)
    {
        var view = MakeList(elastic: false, out _);
        // Without inertia the release adds no glide, so 900 units of drag must give an offset of
        // 900.
        view.Inertia = false;
        var from = Center - new Vector2(0, 400);
        Drag(from, from + new Vector2(0, dragUp), frames: 60);
        Step(30);
        Assert.Equal(expected, view.Offset, 1);
    }

    [Fact]
    public void An_elastic_view_follows_past_the_top_with_resistance_and_springs_back_on_real_time()
    {
        var view = MakeList(elastic: true, out _);
        Time.TimeScale = 0;
        EventSystem.PointerDown(0, Center);
        EventSystem.PointerMove(0, Center - new Vector2(0, 400));
        Step();
        // An offset of -400 would be following the finger one to one; anything above it shows
        // resistance.
        Assert.InRange(view.Offset, -399, -20);

        EventSystem.PointerUp(0, Center - new Vector2(0, 400));
        Step(60);
        Assert.Equal(0, view.Offset);
    }

    [Fact]
    public void A_flick_glides_on_after_release_and_the_wheel_eases_by_steps_within_the_ends()
    {
        var view = MakeList(elastic: false, out _);
        Drag(Center, Center + new Vector2(0, 300), frames: 3);
        float released = view.Offset;
        Step(10);
        Assert.True(view.Offset > released + 50, $"{view.Offset} after {released}");
        Step(300);
        Assert.InRange(view.Offset, 0, 1500);

        // The wheel eases: part of the way in the first frame, all of it soon after, never past an end.
        view.ScrollToTop();
        EventSystem.Scroll(Center, -2);
        Step();
        Assert.InRange(view.Offset, 1, 2 * view.WheelStep - 1);
        Step(30);
        Assert.Equal(2 * view.WheelStep, view.Offset);
        // From two steps down, ten steps up would end eight steps above the top, so this checks
        // the clamp to 0.
        EventSystem.Scroll(Center, 10);
        Step(30);
        Assert.Equal(0, view.Offset);
    }

    [Fact]
    public void Dragging_from_a_row_button_scrolls_and_releases_the_button_without_a_click()
    {
        var view = MakeList(elastic: false, out var button);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var onButton = EventSystem.Center(button.RectTransform);

        Drag(onButton, onButton + new Vector2(0, 200));
        Assert.False(button.IsPressed);
        Assert.Equal(0, clicks);
        Assert.True(view.Offset > 100);

        // Tap aims at the button's current centre, so the row is brought back into view and a
        // frame is run first.
        view.ScrollToTop();
        Step();
        EventSystem.Tap(button.RectTransform);
        Assert.Equal(1, clicks);
    }
}
