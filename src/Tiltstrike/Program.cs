/*
 * Turns the arguments into settings and runs them; without settings it prints the usage and exits
 * with 0, or with Launcher.Refused after an error.
 */
using Tiltstrike;
using Tiltstrike.Platform.Hosting;

RunSettings? settings = CommandLine.Parse(args, out string? error);
if (settings is null)
{
    if (!string.IsNullOrEmpty(error))
    {
        Console.Error.WriteLine("Tiltstrike: " + error);
    }
    Console.Error.WriteLine(CommandLine.Usage);
    return string.IsNullOrEmpty(error) ? 0 : Launcher.Refused;
}
return Launcher.Run(settings);
