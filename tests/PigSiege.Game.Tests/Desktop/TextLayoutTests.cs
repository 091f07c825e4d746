/*
 * Checks where TextLayout places lines of text, by feeding LineOrigin a box, line index, line
 * count, line size, spacing and alignment, and LineHeight a size and spacing.
 */
using PigSiege.Desktop.Rendering;

namespace PigSiege.Tests.Desktop;

public class TextLayoutTests
{
    // A 200 x 100 box at (10, 20); lines 40 wide, 20 high, spaced 1.5: a block of 2 lines is 50 high.
    [Theory]
    [InlineData(TextAlign.UpperLeft, 10, 20, 50)]
    [InlineData(TextAlign.UpperCenter, 90, 20, 50)]
    [InlineData(TextAlign.UpperRight, 170, 20, 50)]
    [InlineData(TextAlign.MiddleLeft, 10, 45, 75)]
    [InlineData(TextAlign.MiddleCenter, 90, 45, 75)]
    [InlineData(TextAlign.LowerRight, 170, 70, 100)]
    [InlineData(TextAlign.LowerLeft, 10, 70, 100)]
    public void LinesStackInsideTheBoxByAlignment(TextAlign align, float x, float firstTop, float secondTop)
    {
        // MiddleCenter, for example: x is 10 + (200 - 40) / 2 = 90, the first top is 20 + (100 -
        // 50) / 2 = 45, and the second is one step of 20 × 1.5 = 30 lower, at 75.
        var box = new Rect(10, 20, 200, 100);
        var first = TextLayout.LineOrigin(box, 0, 2, 40, 20, 1.5f, align);
        var second = TextLayout.LineOrigin(box, 1, 2, 40, 20, 1.5f, align);
        Assert.Equal(new System.Numerics.Vector2(x, firstTop), first);
        Assert.Equal(new System.Numerics.Vector2(x, secondTop), second);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void MissingLineSpacingMeansSingleSpacing(float spacing) => Assert.Equal(24f, TextLayout.LineHeight(24, spacing));

    [Fact]
    public void TextWiderThanItsBoxOverhangsEvenlyWhenCentred()
    {
        // The spare width is negative and is still halved: (100 - 160) / 2 = -30, so 30 units
        // stick out on either side.
        var o = TextLayout.LineOrigin(new Rect(0, 0, 100, 30), 0, 1, 160, 30, 1, TextAlign.MiddleCenter);
        Assert.Equal(-30f, o.X);
        Assert.Equal(0f, o.Y);
    }
}
