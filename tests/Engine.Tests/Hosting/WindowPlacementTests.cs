using Engine.Hosting;

namespace Engine.Tests.Hosting;

/// <summary>The first window fits the monitor at the desktop's scale; a remembered one comes back only where it still fits.</summary>
public sealed class WindowPlacementTests
{
    public static TheoryData<int, int, float, int, int> FirstSizes => new()
    {
        // monitor width, height, desktop scale → window width, height
        { 1920, 1080, 1f, 540, 960 },   // the design size
        { 1280, 1024, 1f, 518, 921 },   // 960 would leave no room for the panels: 90 % of the height
        { 1280, 1024, 2f, 518, 921 },   // a scaled desktop on a small screen: never taller than it
        { 3840, 2160, 2f, 1080, 1920 }, // a scaled desktop on a large one: the design size, scaled
        { 2560, 1440, 2f, 729, 1296 },
        { 2560, 1440, float.NaN, 540, 960 },
        { 1024, 600, 1f, 303, 540 },
        { 800, 480, 1f, 270, 480 },     // never below the smallest window
    };

    [Theory, MemberData(nameof(FirstSizes))]
    public void The_first_window_is_portrait_and_fits_its_monitor(int monitorWidth, int monitorHeight, float scale, int width, int height)
    {
        var monitor = new WindowPlacement(100, 50, monitorWidth, monitorHeight);

        var first = WindowPlacement.First(monitor, scale);

        Assert.Equal((width, height), (first.Width, first.Height));
        Assert.Equal(100 + (monitorWidth - width) / 2, first.X);
        Assert.Equal(50 + (monitorHeight - height) / 2, first.Y);
    }

    public static TheoryData<int, int, int, int, bool> Remembered => new()
    {
        { 100, 100, 540, 960, true },
        { 2000, 100, 540, 960, true },    // on the second monitor
        { -200, 100, 540, 960, true },    // partly off the left edge, its middle still on screen
        { 3900, 100, 540, 960, false },   // where a monitor was unplugged
        { 100, 100, 1100, 1900, false },  // larger than the monitor it is on
        { 1900, 500, 540, 960, true },    // across both, its middle on the second
    };

    [Theory, MemberData(nameof(Remembered))]
    public void A_remembered_window_comes_back_only_on_a_monitor_it_fits(int x, int y, int width, int height, bool fits)
    {
        WindowPlacement[] monitors = [new(0, 0, 1920, 1080), new(1920, 0, 1920, 1200)];

        Assert.Equal(fits, new WindowPlacement(x, y, width, height).FitsOn(monitors));
    }

    [Theory]
    [InlineData("-20 30 540 960", true)]
    [InlineData("", false)]
    [InlineData("1 2 3", false)]
    [InlineData("1 2 wide 960", false)]
    [InlineData("0 0 10 10", false)]
    public void The_stored_text_reads_back_and_a_damaged_one_is_none(string text, bool read)
    {
        var placement = WindowPlacement.Parse(text);

        Assert.Equal(read, placement != null);
        if (placement is { } p) Assert.Equal(text, p.Encode());
    }
}
