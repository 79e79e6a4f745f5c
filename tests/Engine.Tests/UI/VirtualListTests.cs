/*
 * Checks that VirtualList shows 1,000 items with about ten row objects, and that focus, wheel and
 * drag work while rows are recycled. MakeList joins a ScrollView, the list and the Rows adapter;
 * the list asks the adapter to create a row, then to bind it to an index, possibly many times.
 * AssertRowsMatchView compares the rows with the scroll offset after a frame has run. Rows records
 * button presses in a list that the tests read back.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("World")]
public sealed class VirtualListTests : UiFixture
{
    private const int Items = 1000;
    private static readonly Vector2 Center = new(540, 960);
    private readonly Rows rows = new();

    /// <summary>
    /// The base constructor has already added the event and tween systems, so focus is added after
    /// them.
    /// </summary>
    public VirtualListTests() => Loop.Add(new FocusSystem());

    /// <summary>A 1000-unit viewport over 1,000 rows of 100 units and 20 between (120 a row).</summary>
    private VirtualList MakeList()
    {
        var canvas = MakeCanvas("c");
        var viewport = Box(canvas, "viewport", Center, new(800, 1000));
        viewport.GameObject.GetComponent<Image>()!.Color = Rendering.Color.Clear;
        var content = new GameObject("content", rect: true, parent: viewport).RectTransform;
        content.AnchorMin = new(0, 1);
        content.AnchorMax = new(1, 1);
        content.Pivot = new(0.5f, 1);
        var view = viewport.GameObject.AddComponent<ScrollView>();
        view.Content = content;
        view.Elastic = false;
        var list = viewport.GameObject.AddComponent<VirtualList>();
        list.RowHeight = 100;
        list.Spacing = 20;
        list.Adapter = rows;
        // The adapter is in place before the count is set, and the frame that follows lays out the
        // first rows.
        list.SetCount(Items);
        Step();
        return list;
    }

    /// <summary>
    /// Takes two frames, one with the key down and one with it up, so repeated calls count as
    /// separate presses.
    /// </summary>
    private void Press(Key key)
    {
        InputState.BeginFrame();
        InputState.SetKey(key, true);
        Step();
        InputState.BeginFrame();
        InputState.SetKey(key, false);
        Step();
    }

    /// <summary>Rows in view, each showing its own item at its own place.</summary>
    private static void AssertRowsMatchView(VirtualList list)
    {
        float offset = list.View.Offset;
        // Rows are 120 apart: offset 370 gives rows 3 to 11. A row still counts while only the gap
        // below it is in view, so offset 4070 starts at row 33, which ends at 4060.
        int first = (int)(offset / 120), last = Math.Min(Items - 1, (int)((offset + 1000) / 120));
        for (int i = first; i <= last; i++)
        {
            var row = list.RowAt(i);
            Assert.True(row != null, $"row {i} is not laid out at offset {offset}");
            Assert.Equal($"item {i}", row.GameObject.GetComponent<Row>()!.Text);
            // Content hangs from its top edge with y pointing up, so lower rows have negative
            // positions.
            Assert.Equal(-list.RowTop(i), row.AnchoredPosition.Y);
        }
    }

    [Fact]
    public void A_thousand_items_lay_out_only_the_rows_in_view_and_reuse_them_all_the_way_down()
    {
        var list = MakeList();
        Assert.Equal(Items * 120 - 20, list.View.Content!.Size.Y);
        Assert.InRange(list.LiveRows, 9, 10);
        AssertRowsMatchView(list);

        // 370 is not a multiple of 120, so the stops cut rows at different points. The last stop
        // is 118770, short of the 118980 maximum, hence the extra jump to the end below.
        for (float offset = 0; offset <= list.View.MaxOffset; offset += 370)
        {
            list.View.ScrollTo(offset, smooth: false);
            Step();
            AssertRowsMatchView(list);
        }
        list.View.ScrollTo(list.View.MaxOffset, smooth: false);
        Step();
        AssertRowsMatchView(list);
        Assert.Equal("item 999", list.RowAt(999)!.GameObject.GetComponent<Row>()!.Text);
        // Rows are made for a screenful (and one more while a row half leaves and another comes), no more.
        Assert.InRange(list.CreatedRows, 9, 11);
        Assert.InRange(list.LiveRows, 9, 10);

        // Three rows take 340 units, less than the viewport, so the view must come back from the
        // far end to 0.
        list.SetCount(3);
        Step();
        Assert.Equal(3, list.LiveRows);
        Assert.Equal(0, list.View.Offset);
        Assert.Equal("item 2", list.RowAt(2)!.GameObject.GetComponent<Row>()!.Text);
    }

    [Fact]
    public void The_arrows_step_row_by_row_keeping_the_focused_row_in_view_and_it_stays_while_scrolled_away()
    {
        var list = MakeList();
        FocusSystem.Focus(list.RowAt(0)!.GameObject.GetComponent<Row>()!.Main.GameObject);
        for (int i = 0; i < 20; i++) Press(Key.Down);
        Step(30);
        Assert.Equal(20, list.IndexOf(FocusSystem.Focused));
        var row = list.RowAt(20)!;
        float top = list.RowTop(20) - list.View.Offset;
        Assert.InRange(top, 0, 1000 - 100);

        // The wheel takes the view far away; the focused row is kept, and the next arrow goes on from it.
        for (int i = 0; i < 10; i++) EventSystem.Scroll(Center, -5);
        Step(40);
        Assert.True(list.View.Offset > list.RowTop(40));
        // The same object must come back: the focused row may not be rebound to another item while
        // it is out of view.
        Assert.Same(row, list.RowAt(20));
        Press(Key.Down);
        Step(30);
        Assert.Equal(21, list.IndexOf(FocusSystem.Focused));
        Assert.InRange(list.RowTop(21) - list.View.Offset, 0, 900);

        // Enter presses the row's main button; Tab goes to its second button, then to the next row.
        Press(Key.Enter);
        // A single entry shows that the arrow keys moved focus without pressing anything.
        Assert.Equal(new[] { "main 21" }, rows.Pressed);
        Press(Key.Tab);
        Assert.Equal("Second", FocusSystem.Focused!.Name);
        Press(Key.Tab);
        Assert.Equal(22, list.IndexOf(FocusSystem.Focused));
        Assert.Equal("Main", FocusSystem.Focused!.Name);
        Press(Key.Up);
        Press(Key.Up);
        Assert.Equal(20, list.IndexOf(FocusSystem.Focused));
    }

    [Fact]
    public void A_drag_scrolls_and_glides_on_after_release_with_rows_following()
    {
        var list = MakeList();
        EventSystem.PointerDown(0, Center);
        for (int i = 1; i <= 4; i++)
        {
            EventSystem.PointerMove(0, Center + new Vector2(0, 120 * i));
            Step();
        }
        EventSystem.PointerUp(0, Center + new Vector2(0, 480));
        float released = list.View.Offset;
        Assert.InRange(released, 400, 500);
        Step(20);
        Assert.True(list.View.Offset > released + 100, $"{list.View.Offset} after {released}");
        AssertRowsMatchView(list);
    }

    /// <summary>Rows with a label stand-in and two buttons; presses are logged by item.</summary>
    private sealed class Rows : IVirtualListAdapter
    {
        public readonly List<string> Pressed = new();

        public RectTransform CreateRow(RectTransform content)
        {
            var go = new GameObject("row", rect: true, parent: content);
            go.RectTransform.SizeDelta = new(800, 100);
            go.AddComponent<Image>();
            var row = go.AddComponent<Row>();
            row.Main = Child(go, "Main", -200);
            row.Second = Child(go, "Second", 200);
            // The handler reads Index at click time, so a recycled row logs the item it shows now,
            // not its first one.
            row.Main.OnClick.AddListener(() => Pressed.Add($"main {row.Index}"));
            return go.RectTransform;
        }

        private static Button Child(GameObject row, string name, float x)
        {
            var go = new GameObject(name, rect: true, parent: row.Transform);
            go.RectTransform.SizeDelta = new(200, 80);
            go.RectTransform.AnchoredPosition = new(x, 0);
            go.AddComponent<Image>();
            return go.AddComponent<Button>();
        }

        /// <summary>
        /// Runs again whenever a row is reused, so it must overwrite both fields; a stale Index
        /// would log the wrong item.
        /// </summary>
        public void BindRow(RectTransform row, int index)
        {
            var r = row.GameObject.GetComponent<Row>()!;
            r.Index = index;
            r.Text = $"item {index}";
        }

        public GameObject? FocusTarget(RectTransform row, int index) => row.GameObject.GetComponent<Row>()!.Main.GameObject;
    }

    private sealed class Row : Component
    {
        /// <summary>
        /// Filled in by CreateRow before the row is handed to the list.
        /// </summary>
        public Button Main = null!, Second = null!;
        public int Index;
        public string Text = "";
    }
}
