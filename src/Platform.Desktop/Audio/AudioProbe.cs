namespace Tiltstrike.Platform.Desktop.Audio;

/// <summary>
/// Whether an audio device may exist. On Linux without sound cards or a sound server (containers, CI)
/// opening the device only fills the error output with the sound library's complaints, so it is skipped.
/// </summary>
internal static class AudioProbe
{
    public static bool MayHaveDevice()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any())
        {
            return true;
        }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            return true;
        }
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }
}
