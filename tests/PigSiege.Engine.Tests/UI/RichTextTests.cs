/*
 * Checks how colour tags in text become coloured runs, grouped by line, and how Label uses them.
 * The parsing test flattens the nested lists with Describe and compares one string, so text,
 * colours and line breaks are checked together. Tags that are not understood must stay in the text
 * as written.
 */
namespace PigSiege.Engine.Tests.UI;

public class RichTextTests
{
    // Each line is runs separated by "|", each run "colour:text"; colours by name: w (base white),
    // g (green #008000), r (red), p (purple), x (#336699), y (#11223344), b (blue).
    [Theory]
    [InlineData("plain", "w:plain")]
    [InlineData("a <color=green>b</color> c", "w:a |g:b|w: c")]
    [InlineData("Unlocked: \n <color=green>New Gun - Shotgun</color>", "w:Unlocked: \n/w: |g:New Gun - Shotgun")]
    [InlineData("<color=green>New Gun - Assault Rifle", "g:New Gun - Assault Rifle")]
    [InlineData("<color=green><color=purple>Kill:</color> 30</color> end", "p:Kill:|g: 30|w: end")]
    [InlineData("<color=#336699>hex</color>", "x:hex")]
    [InlineData("<color=#11223344>alpha</color>", "y:alpha")]
    [InlineData("<COLOR=Red>up</color>", "r:up")]
    [InlineData("<color=\"blue\">q</color>", "b:q")]
    [InlineData("<b>bold</b>", "w:<b>bold</b>")]
    [InlineData("<color=blurple>x</color>", "w:<color=blurple>x</color>")]
    [InlineData("stray</color> tag", "w:stray</color> tag")]
    [InlineData("a < b > c", "w:a < b > c")]
    [InlineData("<color=red>one\ntwo</color>\nthree", "r:one\n/r:two\n/w:three")]
    [InlineData("x\n\ny", "w:x\n\n/w:y")]
    [InlineData("", "")]
    public void Parses_colour_tags_into_runs_per_line(string text, string expected)
    {
        // White is the base colour for text outside tags. A closing tag returns to the enclosing
        // colour, so " 30" after the purple run is green again, and an unclosed tag colours the
        // rest.
        var lines = RichText.Parse(text, Color.White);
        Assert.Equal(expected, Describe(lines));
    }

    /// <summary>
    /// Both colour tags go, nested or not, while the i tags stay as plain characters.
    /// </summary>
    [Fact]
    public void Plain_text_drops_only_understood_tags() =>
        Assert.Equal("Mission\n Kill: 30 <i>Zombies</i>",
            RichText.Plain("Mission\n <color=green><color=purple>Kill:</color> 30 <i>Zombies</i></color>"));

    [Fact]
    public void Label_reparses_when_its_text_changes()
    {
        using var host = new HeadlessHost();
        var label = host.Game.CreateObject("l").Add<Label>(l => l.text = "<color=red>a</color>");
        Assert.Equal(Color.Red, label.Lines[0][0].Color);
        label.text = "b";
        Assert.Equal("b", label.Lines[0][0].Text);
        Assert.Equal(Color.White, label.Lines[0][0].Color);
        // Turned off before the text is set, so the tag must come through as literal text in a
        // single run.
        label.richText = false;
        label.text = "<color=red>a</color>";
        Assert.Equal("<color=red>a</color>", label.Lines[0][0].Text);
    }

    /// <summary>
    /// Writes the runs in the form the test data uses, with "\n/" between lines. A colour missing
    /// from the table throws, which fails the test.
    /// </summary>
    private static string Describe(List<List<TextRun>> lines)
    {
        var names = new Dictionary<Color, string>
        {
            [Color.White] = "w",
            [Color.FromBytes(0, 0x80, 0)] = "g",
            [Color.FromBytes(0xff, 0, 0)] = "r",
            [Color.FromBytes(0x80, 0, 0x80)] = "p",
            [Color.FromBytes(0x33, 0x66, 0x99)] = "x",
            [Color.FromBytes(0x11, 0x22, 0x33, 0x44)] = "y",
            [Color.FromBytes(0, 0, 0xff)] = "b",
        };
        // An empty line has no runs and would leave "\n/\n/", which the Replace shortens: "x\n\ny"
        // becomes "w:x\n\n/w:y".
        return string.Join("\n/", lines.Select(l => string.Join("|", l.Select(r => names[r.Color] + ":" + r.Text))))
            .Replace("\n/\n/", "\n\n/");
    }
}
