/*
 * Checks that the build-time type information in OnlineJson and in Bindings produces the same JSON
 * as reflection. The tests serialize the same value by both routes and compare the text or bytes,
 * so a changed name, order, escape or null shows up as a mismatch. Saved data is also read back,
 * and server answers are parsed by both routes and compared.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using PigSiege.Controls;
using PigSiege.Online;

namespace PigSiege.Tests.Online;

/// <summary>
/// The game's saved entries, queue files and messages, now serialized through type information made at
/// build time, are written byte for byte as the reflection-based serializer wrote them, and what it wrote
/// reads back the same.
/// </summary>
public class JsonFormatTests
{
    /// <summary>
    /// Plain defaults keep member names as declared and match them by exact case. Naming the
    /// reflection resolver keeps this side of the comparison independent of the generated type
    /// information.
    /// </summary>
    private static readonly JsonSerializerOptions PlainBefore = new() { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
    /// <summary>
    /// Web defaults write camelCase names, match names in any case when reading and accept numbers
    /// given as quoted strings, so the generated context has to behave alike on these points.
    /// </summary>
    private static readonly JsonSerializerOptions WebBefore = new(JsonSerializerDefaults.Web) { WriteIndented = false, TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    [Fact]
    public void The_saved_bindings_are_written_as_before_and_read_back()
    {
        var b = new Bindings();
        b.BindKey(PlayAction.Fire, Key.F);
        b.BindPad(PlayAction.Pause, GamepadButton.Select);
        foreach (var bindings in new[] { new Bindings(), b })
        {
            var text = bindings.Serialize();
            // Reflection reads the text into Saved and writes it again. A name it did not
            // recognise would be dropped here, and the rewritten text would differ from what
            // Bindings produced.
            var before = JsonSerializer.Deserialize<Bindings.Saved>(text, PlainBefore)!;
            Assert.Equal(JsonSerializer.Serialize(before, PlainBefore), text);
            var again = Bindings.Parse(text, out var problem);
            Assert.True(again is not null, problem);
            Assert.Equal(text, again!.Serialize());
        }
    }

    [Fact]
    public void The_queue_and_player_files_are_written_as_before_and_read_back()
    {
        // The first run covers nulls, zero and an empty string. The second holds an accented
        // letter and a quote, which the default encoder escapes, so the escaping is compared as
        // well.
        var runs = new[]
        {
            new OnlineLeaderboard.QueuedRun(null, 0, 1, 0.5, "", null),
            new OnlineLeaderboard.QueuedRun("easy", 1234, 17, 3599.983333, Convert.ToBase64String([0, 255, 7]), "r-\u00e9\"1"),
        };
        foreach (var run in runs)
        {
            var bytes = JsonSerializer.SerializeToUtf8Bytes(run, OnlineJson.Default.QueuedRun);
            Assert.Equal(JsonSerializer.SerializeToUtf8Bytes(run, WebBefore), bytes);
            Assert.Equal(run, JsonSerializer.Deserialize(bytes, OnlineJson.Default.QueuedRun));
        }
        var player = new OnlineLeaderboard.PlayerFile("p-1", "Pig 1234", "tok/en+=");
        var written = JsonSerializer.SerializeToUtf8Bytes(player, OnlineJson.Default.PlayerFile);
        Assert.Equal(JsonSerializer.SerializeToUtf8Bytes(player, WebBefore), written);
        Assert.Equal(player, JsonSerializer.Deserialize(written, OnlineJson.Default.PlayerFile));
    }

    [Fact]
    public void What_is_sent_is_what_the_anonymous_bodies_sent()
    {
        var submission = new OnlineLeaderboard.Submission(null, 88, 4, 215.25, "AAEC");
        // The anonymous body fixes both the names and their order, since whole strings are
        // compared. A null board must be written out as null, not left out.
        Assert.Equal(
            JsonSerializer.Serialize(new { board = (string?)null, score = 88, wave = 4, seconds = 215.25, replay = "AAEC" }, WebBefore),
            JsonSerializer.Serialize(submission, OnlineJson.Default.Submission));
        Assert.Equal(JsonSerializer.Serialize(new { name = "Pig 4321" }, WebBefore), JsonSerializer.Serialize(new OnlineLeaderboard.Joining("Pig 4321"), OnlineJson.Default.Joining));
    }

    /// <summary>
    /// The second answer mixes the case of its names, leaves out score and boards and carries an
    /// unknown member. The third gives score as the string "12".
    /// </summary>
    [Theory]
    [InlineData("""{"id":"r1","state":"verified","score":40,"reason":null,"boards":[{"board":"normal","rank":3,"total":10},{"board":"all","rank":null,"total":0}]}""")]
    [InlineData("""{"ID":"r2","State":"refused","Reason":"replay does not match","extra":{"a":1}}""")]
    [InlineData("""{"id":"r3","state":"queued","score":"12"}""")]
    public void The_servers_answers_read_as_before(string answer)
    {
        var read = JsonSerializer.Deserialize(answer, OnlineJson.Default.RunState);
        var before = JsonSerializer.Deserialize<OnlineLeaderboard.RunState>(answer, WebBefore);
        // Both results are compared as text, so the nested boards are checked by content, not by
        // reference.
        Assert.Equal(JsonSerializer.Serialize(before, WebBefore), JsonSerializer.Serialize(read, OnlineJson.Default.RunState));
        Assert.Equal(before!.Id, read!.Id);
    }
}
