using System.Net.NetworkInformation;

namespace Tiltstrike.Platform.Net;

/// <summary>
/// Whether the game can reach the internet: online while a network interface other than loopback is up.
/// Forcing offline (the command line, a debug key, a test) overrides the reading.
/// </summary>
public sealed class Reachability : IDisposable
{
    private const double RecheckSeconds = 1.0;

    private readonly Func<bool> _probe;
    private readonly InterfaceStates? _states;
    private double _checkedAt = double.NegativeInfinity;
    private bool _lastReading;

    public Reachability(Func<bool>? probe = null)
    {
        if (probe is not null)
        {
            _probe = probe;
        }
        else if (Directory.Exists(InterfaceStates.LinuxRoot))
        {
            _states = new InterfaceStates(InterfaceStates.LinuxRoot);
            _probe = _states.AnyUp;
        }
        else
        {
            _probe = HasUsableInterface;
        }
    }

    public bool ForcedOffline { get; set; }

    /// <summary>Where set, replaces the interface reading (tests, and machines whose interfaces say nothing).</summary>
    public bool? Override { get; set; }

    /// <summary>The reading at <paramref name="realTime"/>; the interfaces are asked at most once a second.</summary>
    public bool IsOnline(double realTime)
    {
        if (ForcedOffline)
        {
            return false;
        }
        if (Override is { } fixedReading)
        {
            return fixedReading;
        }
        if (realTime - _checkedAt >= RecheckSeconds || realTime < _checkedAt)
        {
            _checkedAt = realTime;
            _lastReading = _probe();
        }
        return _lastReading;
    }

    public void Dispose() => _states?.Dispose();

    private static bool HasUsableInterface()
    {
        try
        {
            foreach (NetworkInterface network in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (network.OperationalStatus == OperationalStatus.Up && network.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                {
                    return true;
                }
            }
        }
        catch (NetworkInformationException)
        {
            return false;
        }
        return false;
    }
}
