/*
 * Holds the desktop backend's translations to raylib: keys, gamepad buttons, sprite shapes chosen
 * by name, and audio samples. The tests read static tables and call static methods, opening
 * neither a window nor an audio device themselves. The key and button tests start from the
 * engine's enum values, so a value added there without a table row fails them.
 */
using PigSiege.Desktop.Backends;
using PigSiege.Desktop.Rendering;
using Raylib_cs;

namespace PigSiege.Tests.Desktop;

public class BackendTableTests
{
    [Fact]
    public void EveryEngineKeyIsReadFromItsOwnRaylibKey()
    {
        var table = RaylibInput.KeyTable;
        var engineKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToHashSet();
        Assert.Equal(engineKeys, table.Select(t => t.Key).ToHashSet());
        // Equal counts mean no raylib key serves two rows; the set comparison above cannot show
        // that, as a set drops duplicates.
        Assert.Equal(table.Count, table.Select(t => t.Raylib).Distinct().Count());
        // Sample pairs catch two keys swapped with each other, which would pass both checks above.
        Assert.Contains((Key.W, KeyboardKey.W), table);
        Assert.Contains((Key.Digit7, KeyboardKey.Seven), table);
        Assert.Contains((Key.F12, KeyboardKey.F12), table);
        Assert.Contains((Key.Escape, KeyboardKey.Escape), table);
        Assert.Contains((Key.RightAlt, KeyboardKey.RightAlt), table);
    }

    [Fact]
    public void EveryGamepadButtonIsReadOnce()
    {
        var table = RaylibInput.PadTable;
        Assert.Equal(Enum.GetValues<PigSiege.Engine.Input.GamepadButton>().ToHashSet(), table.Select(t => t.Pad).ToHashSet());
        Assert.Equal(table.Count, table.Select(t => t.Raylib).Distinct().Count());
        Assert.Contains((PigSiege.Engine.Input.GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown), table);
        Assert.Contains((PigSiege.Engine.Input.GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight), table);
    }

    [Theory]
    [InlineData(null, SpriteKind.Plain)]
    [InlineData("", SpriteKind.Plain)]
    [InlineData("joystick background circle", SpriteKind.Disc)]
    [InlineData("Knob", SpriteKind.Disc)]
    [InlineData("Handle", SpriteKind.Disc)]
    [InlineData("RoundButton", SpriteKind.Disc)]
    [InlineData("aim ring", SpriteKind.Ring)]
    [InlineData("button", SpriteKind.Panel)]
    [InlineData("panel_dark", SpriteKind.Panel)]
    public void SpriteNamesChooseAShape(string? name, SpriteKind kind) => Assert.Equal(kind, SpriteLibrary.KindOf(name));

    [Fact]
    public void ClipsBecomeSixteenBitMonoWavesClamped()
    {
        // Samples are limited to -1..1, scaled by 32767 and rounded: 0.5 gives 16383.5, hence
        // 16384, and -2 gives -32767, not -32768. NaN becomes silence.
        var clip = new AudioClip("test", [0f, 0.5f, -0.5f, 1.5f, -2f, float.NaN, 1f], 22050);
        var wave = RaylibAudio.ToWave(clip);
        // The wave's samples are unmanaged memory, so they are freed even when an assertion
        // throws.
        try
        {
            Assert.Equal(7u, wave.SampleCount);
            Assert.Equal(22050u, wave.SampleRate);
            Assert.Equal(16u, wave.SampleSize);
            Assert.Equal(1u, wave.Channels);
            var data = RaylibAudio.Samples16(wave);
            Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 0, 32767 }, data);
        }
        finally { Raylib.UnloadWave(wave); }
    }
}
