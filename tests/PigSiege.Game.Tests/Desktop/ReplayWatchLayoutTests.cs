using PigSiege.Desktop;

namespace PigSiege.Tests.Desktop;

/// <summary>Where a watched replay's picture goes: never under the playback bar, and not stretched.</summary>
public class ReplayWatchLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(900, 600)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)]
    [InlineData(320, 180)]
    public void The_game_is_drawn_above_the_bar_at_its_own_shape(int width, int height)
    {
        var a = ReplayWatch.GameArea(width, height);

        // The HUD's bottom row sits at the bottom of the game's picture: it must end where the bar starts.
        Assert.Equal(0, a.Y);
        Assert.Equal(height - ReplayWatch.BarHeight, a.Y + a.Height);
        Assert.InRange(a.X, 0, width);
        Assert.InRange(a.X + a.Width, 0, width);
        Assert.InRange(Math.Abs(a.X - (width - a.X - a.Width)), 0, 1);
        // The same shape as the window, so the round HUD buttons and the text stay as drawn.
        Assert.Equal((double)width / height, (double)a.Width / a.Height, 0.02);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(100, 40)]
    public void A_window_smaller_than_the_bar_still_gets_a_picture_of_a_pixel_or_more(int width, int height)
    {
        var a = ReplayWatch.GameArea(width, height);
        Assert.True(a.Width >= 1 && a.Height >= 1);
        Assert.True(a.X >= 0);
    }
}
