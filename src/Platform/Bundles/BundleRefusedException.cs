namespace Tiltstrike.Platform.Bundles;

/// <summary>A bundle that must not be installed, with the reason in words a log line can carry.</summary>
public sealed class BundleRefusedException(string reason) : Exception(reason)
{
}
