/*
 * Checks how the game decides whether to multisample, from three directions: the verdict on the
 * renderer's name, the setting saved in the preferences, and the command line's override. The
 * tests share no state: the renderer is passed in as a string, and the preferences belong to a
 * headless game made for that row. Unclear input takes the cautious side, with a missing renderer
 * name counting as software and an unreadable setting as automatic.
 */
using PigSiege.Desktop;
using PigSiege.Desktop.Rendering;

namespace PigSiege.Tests.Desktop;

public class AntialiasingTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("zink Vulkan 1.3(llvmpipe (LLVM 17.0.6, 256 bits) (MESA_LLVMPIPE))", true)]
    [InlineData("Desktop Generic", true)]
    [InlineData("Basic Render Driver", true)]
    [InlineData("Example Software Renderer", true)]
    [InlineData("", true)]
    [InlineData(null, true)]
    [InlineData("Example GPU 3060/PCIe/SSE2", false)]
    // A GPU driver built on LLVM names it too: only the CPU rasterizer's own name counts.
    [InlineData("Example RX 6600 (examplesi, LLVM 15.0.7, DRM 3.49, 6.1.0)", false)]
    [InlineData("Mesa Example Graphics 620 (GT2)", false)]
    public void A_software_renderer_is_told_from_a_gpu(string? renderer, bool software)
    {
        Assert.Equal(software, AntialiasingSetting.IsSoftware(renderer));
        // The automatic setting multisamples exactly on a GPU; on and off hold whatever the renderer.
        Assert.Equal(!software, AntialiasingSetting.Wants(Antialiasing.Auto, renderer));
        Assert.True(AntialiasingSetting.Wants(Antialiasing.On, renderer));
        Assert.False(AntialiasingSetting.Wants(Antialiasing.Off, renderer));
    }

    [Theory]
    [InlineData(null, Antialiasing.Auto)]
    [InlineData("on", Antialiasing.On)]
    [InlineData(" OFF ", Antialiasing.Off)]
    [InlineData("auto", Antialiasing.Auto)]
    [InlineData("4x", Antialiasing.Auto)]
    public void The_saved_setting_reads_back_and_anything_else_is_automatic(string? stored, Antialiasing expected)
    {
        using var game = HeadlessHost.CreateGame();
        // The null row writes nothing, so it covers preferences without the key. " OFF " shows
        // that case and surrounding spaces are ignored, and "4x" that an unknown word falls back
        // to Auto instead of failing.
        if (stored is not null) game.Prefs.SetString(AntialiasingSetting.Key, stored);
        Assert.Equal(expected, AntialiasingSetting.Read(game.Prefs));
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("--antialiasing off", Antialiasing.Off)]
    [InlineData("--antialiasing=on --level", Antialiasing.On)]
    [InlineData("--antialiasing Auto", Antialiasing.Auto)]
    public void The_command_line_overrides_the_setting_for_one_run(string line, Antialiasing? expected)
    {
        var r = CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.True(r.Ok, r.Error);
        // Null means the option was not given, which differs from an explicit Auto.
        Assert.Equal(expected, r.Options!.Antialiasing);
    }
}
