using Microsoft.Win32.SafeHandles;

namespace Tiltstrike.Platform.Net;

/// <summary>
/// Whether a network interface other than loopback is up, as Linux shows it under /sys/class/net: each
/// interface's state file is kept open and read again in place, so a reading allocates nothing (listing the
/// interfaces through the runtime costs tens of kilobytes every time). The interfaces are listed again only
/// when none of the known ones is up, so one that appears later is found.
/// </summary>
internal sealed class InterfaceStates(string root) : IDisposable
{
    public const string LinuxRoot = "/sys/class/net";

    // The kernel's hardware type for loopback (ARPHRD_LOOPBACK).
    private const string LoopbackType = "772";

    private readonly List<SafeFileHandle> _states = [];
    private readonly byte[] _buffer = new byte[16];
    private bool _listed;

    public bool AnyUp()
    {
        if (_listed && AnyListedUp())
        {
            return true;
        }
        List();
        return AnyListedUp();
    }

    private bool AnyListedUp()
    {
        foreach (SafeFileHandle state in _states)
        {
            if (IsUp(state))
            {
                return true;
            }
        }
        return false;
    }

    private bool IsUp(SafeFileHandle state)
    {
        try
        {
            int read = RandomAccess.Read(state, _buffer, 0);
            return read >= 2 && _buffer[0] == (byte)'u' && _buffer[1] == (byte)'p' && (read == 2 || _buffer[2] == (byte)'\n');
        }
        catch (IOException)
        {
            // The interface went away since it was listed.
            return false;
        }
    }

    private void List()
    {
        Close();
        _listed = true;
        try
        {
            foreach (string folder in Directory.EnumerateDirectories(root))
            {
                string type = Path.Combine(folder, "type");
                string state = Path.Combine(folder, "operstate");
                if (File.Exists(state) && !(File.Exists(type) && File.ReadAllText(type).Trim() == LoopbackType))
                {
                    _states.Add(File.OpenHandle(state));
                }
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Unreadable now: no interface counts as up until the next listing.
        }
    }

    private void Close()
    {
        foreach (SafeFileHandle state in _states)
        {
            state.Dispose();
        }
        _states.Clear();
    }

    public void Dispose() => Close();
}
