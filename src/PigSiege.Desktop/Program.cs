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
        // Ctrl+C ends the run as quitting would, so preferences are saved and the window closes cleanly.
        bool interrupted = false;
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; interrupted = true; };
        if (options.Headless) return HeadlessRun.Run(options, data, Console.Out, Console.Error, () => interrupted);
        return WindowRun.Run(options, data, Console.Error, () => interrupted);
    }
}
