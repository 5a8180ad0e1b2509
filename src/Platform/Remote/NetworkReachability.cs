using System.Runtime.InteropServices;
using Conquest.Engine;

namespace Conquest.Platform;

/// <summary>
/// Reachable while a network interface other than loopback is up and has an address. The interfaces are asked
/// at most every <see cref="CheckInterval"/>, since the game asks before every analytics event.
///
/// The machine's interfaces are read from the system's own list (getifaddrs), walked where the system left it,
/// so asking allocates nothing: the no-connection watch asks every 2 s for as long as the game runs. The list
/// is judged as .NET's interface list judges it: an interface is up while it is both up and running (the
/// administrator enabled it and the link has a carrier), it is loopback by its loopback flag, and an address
/// is loopback when it is 127.x.x.x or ::1.
/// </summary>
public sealed partial class NetworkReachability : IReachability
{
    public static readonly TimeSpan CheckInterval = TimeSpan.FromSeconds(2);

    // From Linux's net/if.h and sys/socket.h; the desktop runs on Linux.
    private const uint InterfaceUp = 0x1;
    private const uint InterfaceLoopback = 0x8;
    private const uint InterfaceRunning = 0x40;
    private const ushort FamilyInet = 2;
    private const ushort FamilyInet6 = 10;

    private readonly TimeProvider _time;
    private readonly Func<bool> _probe;
    private DateTimeOffset? _checkedAt;
    private bool _reachable;

    public NetworkReachability()
        : this(TimeProvider.System, AnyInterfaceUp)
    {
    }

    /// <param name="time">The clock that spaces the checks.</param>
    /// <param name="probe">Asks the machine whether a network is up now.</param>
    public NetworkReachability(TimeProvider time, Func<bool> probe)
    {
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(probe);
        _time = time;
        _probe = probe;
    }

    public bool IsReachable
    {
        get
        {
            var now = _time.GetUtcNow();
            if (_checkedAt is not { } last || now - last >= CheckInterval)
            {
                _reachable = _probe();
                _checkedAt = now;
            }

            return _reachable;
        }
    }

    /// <summary>Whether an interface that is up and running, and not loopback, has an address other than loopback.</summary>
    internal static unsafe bool AnyInterfaceUp()
    {
        if (GetInterfaceList(out var list) != 0)
        {
            return false;
        }

        try
        {
            // One entry per address of an interface (and one for its link), each with the interface's flags.
            for (var entry = list; entry is not null; entry = entry->Next)
            {
                if ((entry->Flags & (InterfaceUp | InterfaceRunning | InterfaceLoopback)) == (InterfaceUp | InterfaceRunning)
                    && entry->Address is not null
                    && IsAddressBeyondLoopback(entry->Address))
                {
                    return true;
                }
            }

            return false;
        }
        finally
        {
            FreeInterfaceList(list);
        }
    }

    private static unsafe bool IsAddressBeyondLoopback(byte* address)
    {
        switch (*(ushort*)address)
        {
            case FamilyInet:
                // sockaddr_in: family, port, then the address in network order.
                return address[4] != 127;
            case FamilyInet6:
                // sockaddr_in6: family, port, flow label, then the 16 bytes of the address.
                var bytes = new ReadOnlySpan<byte>(address + 8, 16);
                return bytes[15] != 1 || bytes[..15].ContainsAnyExcept((byte)0);
            default:
                return false; // the link's own entry, or a family with no unicast address
        }
    }

    [LibraryImport("libc", EntryPoint = "getifaddrs")]
    private static unsafe partial int GetInterfaceList(out InterfaceEntry* list);

    [LibraryImport("libc", EntryPoint = "freeifaddrs")]
    private static unsafe partial void FreeInterfaceList(InterfaceEntry* list);

    /// <summary>struct ifaddrs, as far as it is read.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct InterfaceEntry
    {
        public InterfaceEntry* Next;
        public byte* Name;
        public uint Flags;
        public byte* Address;
    }
}
