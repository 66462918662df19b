using ZorlunLaunch.Server.Admin;

return await CommandLine.RunAsync(args);

/// <summary>The server's entry point; the test host finds the assembly through it.</summary>
public partial class Program;
