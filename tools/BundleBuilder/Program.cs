using Tiltstrike.Platform;
using Tiltstrike.Platform.Bundles;

// Packs a bundle source folder into a bundle and checks it the way the game checks a download.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: dotnet run --project tools/BundleBuilder -- SOURCE-FOLDER OUT-FILE");
    return 2;
}
string source = args[0];
string output = args[1];
try
{
    byte[] archive = BundlePacker.Pack(source);
    using var engine = new Engine(new EngineOptions
    {
        AssetsFolder = EngineOptions.ShippedAssets,
        ComponentAssemblies = [typeof(Tiltstrike.Game.GameSession).Assembly],
    });
    Bundle bundle = BundleService.Of(engine).Verify(archive);
    string? folder = Path.GetDirectoryName(Path.GetFullPath(output));
    Directory.CreateDirectory(folder!);
    // Written beside the target and renamed, so a failed run never leaves a half bundle at OUT-FILE.
    string temporary = output + ".part";
    File.WriteAllBytes(temporary, archive);
    File.Move(temporary, output, overwrite: true);
    Console.WriteLine($"{output}: bundle \"{bundle.Name}\", {archive.Length} bytes, scenes {string.Join(", ", bundle.ScenePaths)}");
    return 0;
}
catch (Exception error) when (error is BundleRefusedException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"{source}: not built: {error.Message}");
    return 1;
}
