using PigSiege.Server;

var app = ServerApp.Build(args);
await app.RunAsync().ConfigureAwait(false);

/// <summary>The entry point, named for the in-process test host.</summary>
public partial class Program;
