/*
 * Checks that DebugLog.Once writes a key once, then returns false and counts a repeat, leaving
 * ErrorCount alone.
 */
namespace PigSiege.Engine.Tests;

public class DebugLogTests
{
    [Fact]
    public void Once_writes_a_repeated_key_a_single_time()
    {
        var log = new DebugLog();
        Assert.True(log.Once(LogLevel.Error, "k", "boom"));
        Assert.False(log.Once(LogLevel.Error, "k", "boom"));
        Assert.Equal(1, log.ErrorCount);
        Assert.Equal(1, log.RepeatCount);
    }
}
