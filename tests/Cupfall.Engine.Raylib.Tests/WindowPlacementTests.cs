namespace Cupfall.Engine.Raylib.Tests;

public sealed class WindowPlacementTests
{
    private static readonly (int, int) Minimum = (640, 360);

    [Theory]
    //          saved x, y, w, h         monitor x, y, w, h        opens at x, y, w, h
    [InlineData(100, 50, 1024, 768, 0, 0, 1920, 1080, 100, 50, 1024, 768)]       // fits: kept as left
    [InlineData(0, 0, 2560, 1440, 0, 0, 1920, 1080, 0, 0, 1862, 972)]            // larger than the screen: fitted
    [InlineData(3000, 900, 1280, 720, 0, 0, 1920, 1080, 640, 360, 1280, 720)]    // left on a screen gone: moved into sight
    [InlineData(-500, -40, 1280, 720, 1920, 0, 1920, 1080, 1920, 0, 1280, 720)]  // a second monitor's origin counts
    [InlineData(10, 10, 200, 100, 0, 0, 1920, 1080, 10, 10, 640, 360)]           // never below the minimum
    [InlineData(10, 20, 1280, 720, 0, 0, 0, 0, 10, 20, 1280, 720)]               // an unknown monitor keeps it
    public void A_saved_placement_is_fitted_to_the_monitor(int x, int y, int w, int h, int mx, int my, int mw, int mh, int ex, int ey, int ew, int eh)
    {
        var fitted = new WindowPlacement(x, y, w, h).FitTo(new MonitorArea(mx, my, mw, mh), Minimum);

        Assert.Equal(new WindowPlacement(ex, ey, ew, eh), fitted);
    }

    [Theory]
    [InlineData("12,-30,1680,1050", true)]
    [InlineData("", false)]
    [InlineData("1,2,3", false)]
    [InlineData("1,2,0,100", false)]
    [InlineData("1,2,x,100", false)]
    [InlineData("1,2,99999999999,100", false)]
    public void The_stored_text_round_trips_and_a_damaged_one_is_ignored(string text, bool valid)
    {
        var placement = WindowPlacement.Parse(text);

        Assert.Equal(valid, placement is not null);
        if (placement is { } p)
        {
            Assert.Equal(text, p.ToString());
        }
    }
}
