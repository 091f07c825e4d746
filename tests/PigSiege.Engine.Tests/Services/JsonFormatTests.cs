/*
 * Serializes the same values through the generated contexts SettingsJson and BoardJson and through
 * reflection-based options kept here, then compares the results. The two writing tests compare raw
 * bytes first and then parse those bytes back. The test on partial files starts from text instead
 * and compares the two parsed objects.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using PigSiege.Engine.Services;

namespace PigSiege.Engine.Tests.Services;

/// <summary>
/// The engine's files, now serialized through type information made at build time, are written byte for
/// byte as the reflection-based serializer wrote them, and what it wrote reads back the same.
/// </summary>
public class JsonFormatTests
{
    // The options the files were written with before.
    private static readonly JsonSerializerOptions SettingsBefore = new()
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };
    /// <summary>
    /// Leaves WriteIndented off, unlike the settings options, so the board is expected as compact
    /// text: a single score of 5 gives [5].
    /// </summary>
    private static readonly JsonSerializerOptions BoardBefore = new() { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    /// <summary>
    /// The first case holds only defaults. The second has text that needs escaping (quotes, an
    /// ampersand, a newline, non-ASCII letters) and doubles at the extremes of formatting.
    /// </summary>
    private static readonly BuildSettings[] SettingsCases =
    [
        new BuildSettings(),
        new BuildSettings
        {
            ProbeAddress = "https://probe.test/a?b=\"c\"&d=é",
            ProbeTimeoutSeconds = 0.25,
            LeaderboardAddress = "http://board.test:8080/",
            AdAppId = "app <7>",
            AdLoadDelaySeconds = 1e-7,
            AdFailMessage = "no fill\n\u00fc\u2028",
            AdShowSeconds = double.MaxValue,
        },
    ];

    [Fact]
    public void The_settings_file_is_written_as_before_and_reads_back()
    {
        foreach (var s in SettingsCases)
        {
            var bytes = JsonSerializer.SerializeToUtf8Bytes(s, SettingsJson.Default.BuildSettings);
            // Comparing bytes catches changes in indentation, member order or escaping that a
            // comparison of parsed objects would miss.
            Assert.Equal(JsonSerializer.SerializeToUtf8Bytes(s, SettingsBefore), bytes);
            Assert.Equal(s, JsonSerializer.Deserialize(bytes, SettingsJson.Default.BuildSettings));
        }
    }

    [Theory]
    [InlineData("""{ "ProbeTimeoutSeconds": 2, "AdAppId": "app-7" }""")]
    [InlineData("""{ "Unknown": [1, {"x": null}], "LeaderboardAddress": "http://h/" }""")]
    [InlineData("{}")]
    public void A_settings_file_missing_members_reads_as_before_with_the_defaults_for_them(string text)
    {
        var read = JsonSerializer.Deserialize(text, SettingsJson.Default.BuildSettings);
        Assert.Equal(JsonSerializer.Deserialize<BuildSettings>(text, SettingsBefore), read);
        // None of the three texts names AdRewardedUnitId, so the value read must be the one a new
        // BuildSettings starts with.
        Assert.Equal(new BuildSettings().AdRewardedUnitId, read!.AdRewardedUnitId);
    }

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 5 })]
    [InlineData(new[] { int.MaxValue, 1200, 3, 0, -1, int.MinValue })]
    public void The_board_is_written_as_before_and_reads_back(int[] scores)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(scores, BoardJson.Default.Int32Array);
        Assert.Equal(JsonSerializer.SerializeToUtf8Bytes(scores, BoardBefore), bytes);
        Assert.Equal(scores, JsonSerializer.Deserialize(bytes, BoardJson.Default.Int32Array));
    }
}
