using System.Runtime.InteropServices;

namespace PigSiege.Desktop;

public static class Program
{
    /// <summary>Exit code of a start that failed for a reason no check foresaw (the line says which).</summary>
    public const int UnexpectedFailure = 70;

    public static int Main(string[] args)
    {
        try
        {
            return Launch(args);
        }
        catch (Exception ex)
        {
            // A player gets one line, not a stack trace; the log file (when there is one) has the details.
            Console.Error.WriteLine($"PigSiege: could not run: {ex.Message}");
            return UnexpectedFailure;
        }
    }

    private static int Launch(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine("PigSiege: " + parsed.Error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine("PigSiege " + PigSiege.Frame.BuildIdentity.Version);
            return 0;
        }
        if (options.CheckImagePath is { } image) return ImageCheck.Run(image, options.MinColors, Console.Out);

        string data = DataFolder.ResolveForThisMachine(options.DataFolder);
        // Ctrl+C, a kill (SIGTERM) and a closed terminal or a logout (SIGHUP) end the run as quitting would,
        // so preferences are saved and the window closes cleanly; the two signals still give their usual
        // exit codes (128 + the signal's number).
        bool interrupted = false;
        int signalled = 0;
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; interrupted = true; };
        using var term = OnSignal(PosixSignal.SIGTERM, () => { signalled = 15; interrupted = true; });
        using var hangUp = OnSignal(PosixSignal.SIGHUP, () => { signalled = 1; interrupted = true; });
        int code = options.Headless
            ? HeadlessRun.Run(options, data, Console.Out, Console.Error, () => interrupted)
            : WindowRun.Run(options, data, Console.Error, () => interrupted);
        return signalled != 0 ? 128 + signalled : code;
    }

    private static PosixSignalRegistration? OnSignal(PosixSignal signal, Action handler)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                // The game ends itself, after its last save.
                context.Cancel = true;
                handler();
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }
}
