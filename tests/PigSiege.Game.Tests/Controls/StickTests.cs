using System.Numerics;
using PigSiege.Controls;

namespace PigSiege.Tests.Controls;

/// <summary>The radial dead zone: inside, at and outside each zone, and diagonals keep their direction.</summary>
public class StickTests
{
    [Theory]
    // inner 0.2, no outer zone: rest up to 0.2, then as pushed.
    [InlineData(0.2f, 0f, 1f, 0.1f, 0f, 0f)]
    [InlineData(0.2f, 0f, 1f, 0.2f, 0f, 0f)]
    [InlineData(0.2f, 0f, 1f, 0.21f, 0f, 0.21f)]
    [InlineData(0.2f, 0f, 1f, 0.6f, 0f, 0.6f)]
    [InlineData(0.2f, 0f, 1f, 1f, 0f, 1f)]
    // diagonal: the length counts, not each axis: (0.15, 0.15) is 0.212 long, past a 0.2 zone,
    // though neither axis is; (0.1, 0.1) is 0.141, inside.
    [InlineData(0.2f, 0f, 1f, 0.15f, 0.15f, 0.2121f)]
    [InlineData(0.2f, 0f, 1f, 0.1f, 0.1f, 0f)]
    [InlineData(0.2f, 0f, 1f, -0.5f, 0.5f, 0.7071f)]
    // outer zone 0.1: full from 0.9 on, as pushed below it.
    [InlineData(0.2f, 0.1f, 1f, 0.9f, 0f, 1f)]
    [InlineData(0.2f, 0.1f, 1f, 0.95f, 0f, 1f)]
    [InlineData(0.2f, 0.1f, 1f, 0.65f, 0.65f, 1f)]
    [InlineData(0.2f, 0.1f, 1f, 0.55f, 0f, 0.55f)]
    // no zones at all.
    [InlineData(0f, 0f, 1f, 0.3f, 0.4f, 0.5f)]
    // the widest zones, 0.5 and 0.5: all or nothing.
    [InlineData(0.5f, 0.5f, 1f, 0.49f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 1f, 0.51f, 0f, 1f)]
    // sensitivity 2: half way reads full; 0.5 halves.
    [InlineData(0.2f, 0f, 2f, 0.6f, 0f, 1f)]
    [InlineData(0.2f, 0f, 2f, 0.4f, 0f, 0.8f)]
    [InlineData(0.2f, 0f, 0.5f, 0.8f, 0f, 0.4f)]
    public void Radial_dead_zone_table(float inner, float outer, float sensitivity, float x, float y, float length)
    {
        var raw = new Vector2(x, y);
        var v = new StickFilter(inner, outer, sensitivity).Apply(raw);
        Assert.Equal(length, v.Length(), 3);
        if (length > 0)
        {
            // The direction is the stick's: a diagonal is never snapped to an axis.
            float angle = MathF.Atan2(v.Y, v.X) - MathF.Atan2(raw.Y, raw.X);
            Assert.Equal(0f, angle, 4);
        }
    }

    [Theory]
    [InlineData(0.7071068f, 0.7071068f)]
    [InlineData(1f, 0f)]
    [InlineData(-0.6f, 0.8f)]
    // on the replays' 1/1024 grid, a hair short of full
    [InlineData(0.70703125f, 0.70703125f)]
    [InlineData(0.3f, 0.25f)]
    public void With_the_default_zones_a_push_past_the_zone_reads_exactly_as_pushed(float x, float y)
    {
        var raw = new Vector2(x, y);
        Assert.Equal(raw, new StickFilter(ControlSettings.DefaultInner, ControlSettings.DefaultOuter, 1f).Apply(raw));
    }
}
