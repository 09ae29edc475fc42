using System.Buffers.Binary;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Plantas.Platform.RaylibBackend;

/// <summary>
/// Whether a window can be opened: on Linux, whether the X (or Wayland) display answers and, for X,
/// whether it offers OpenGL (the GLX extension). raylib (GLFW) crashes the process once it has failed
/// to make its window, so the game asks first.
/// </summary>
/// <remarks>
/// The X server is asked over its socket in its own protocol, not through Xlib. The connection stays
/// open until GLFW has made its own (<see cref="Dispose"/> after the window exists): an X server resets
/// when its last client leaves, and a connection that GLFW makes during that reset fails. A local
/// display's socket is opened with the C library's own calls: the runtime's socket layer takes
/// some 25 ms to start, and the window waits for this answer.
/// </remarks>
internal sealed partial class DisplayProbe : IDisposable
{
    Stream? _x;

    /// <summary>Null when a window can be tried; otherwise why not, as a sentence.</summary>
    public string? Problem { get; private init; }

    DisplayProbe() { }

    /// <summary>Asks the display in DISPLAY (or WAYLAND_DISPLAY); keep the result until the window exists.</summary>
    public static DisplayProbe Ask()
    {
        if (!OperatingSystem.IsLinux()) return new DisplayProbe();
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
            return new DisplayProbe { Problem = string.IsNullOrEmpty(wayland) ? "no display was found (is DISPLAY set?)" : null };
        var socket = Connect(x, out bool known);
        // A name of another form is left to GLFW to try, and so is Wayland beside a silent X.
        if (socket == null)
            return new DisplayProbe { Problem = known && string.IsNullOrEmpty(wayland) ? $"the display {x} does not answer" : null };
        var glx = HasGlx(socket, x, out var refused);
        return new DisplayProbe
        {
            _x = socket,
            Problem = refused != null ? $"the display {x} refuses the connection ({refused})"
                : glx == false ? $"the display {x} has no OpenGL (its X server lacks the GLX extension)" : null,
        };
    }

    public void Dispose()
    {
        _x?.Dispose();
        _x = null;
    }

    /// <summary>Whether the X server of <paramref name="display"/> ("[host]:N[.S]") takes a connection; null when the name is not of that form.</summary>
    internal static bool? XAnswers(string display)
    {
        using var s = Connect(display, out bool known);
        return known ? s != null : null;
    }

    static bool TryParse(string display, out string host, out int number)
    {
        host = "";
        number = -1;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        var n = display[(colon + 1)..];
        int dot = n.IndexOf('.');
        if (dot >= 0) n = n[..dot];
        if (!int.TryParse(n, out number) || number < 0) return false;
        host = display[..colon];
        return true;
    }

    /// <summary>A connection to the display's server, or null; <paramref name="known"/> is false for a name not of the X form.</summary>
    static Stream? Connect(string display, out bool known)
    {
        known = TryParse(display, out var host, out int n);
        if (!known) return null;
        if (host.Length == 0 || host == "unix")
            // Xlib tries the abstract socket first, then the file.
            return Reach($"\0/tmp/.X11-unix/X{n}") ?? Reach($"/tmp/.X11-unix/X{n}");
        return ConnectTcp(host, 6000 + n);
    }

    static Stream? ConnectTcp(string host, int port)
    {
        var tcp = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            if (tcp.ConnectAsync(host, port).Wait(2000) && tcp.Connected)
            {
                tcp.ReceiveTimeout = tcp.SendTimeout = 2000;
                return new NetworkStream(tcp, ownsSocket: true);
            }
        }
        catch (Exception e) when (e is SocketException or AggregateException) { }
        tcp.Dispose();
        return null;
    }

    const int AfUnix = 1, SockStream = 1, SockCloexec = 0x80000, SolSocket = 1, SoRcvtimeo = 20, SoSndtimeo = 21;

    /// <summary>A stream over a Unix socket connected to <paramref name="path"/> (a leading NUL names an abstract one), or null.</summary>
    static unsafe Stream? Reach(string path)
    {
        var name = Encoding.UTF8.GetBytes(path);
        const int pathRoom = 108;
        if (name.Length >= pathRoom) return null;
        int fd = OpenSocket(AfUnix, SockStream | SockCloexec, 0);
        if (fd < 0) return null;
        var address = stackalloc byte[2 + pathRoom];
        new Span<byte>(address, 2 + pathRoom).Clear();
        *(ushort*)address = AfUnix;
        name.CopyTo(new Span<byte>(address + 2, pathRoom));
        // An abstract name is exactly its bytes; a file's path ends at its NUL.
        int length = 2 + name.Length + (name[0] == 0 ? 0 : 1);
        var timeout = stackalloc long[] { 2, 0 };
        if (SocketConnect(fd, address, length) != 0
            || SetSocketOption(fd, SolSocket, SoRcvtimeo, timeout, 16) != 0
            || SetSocketOption(fd, SolSocket, SoSndtimeo, timeout, 16) != 0)
        {
            Close(fd);
            return null;
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.ReadWrite, bufferSize: 0);
    }

    [LibraryImport("libc", EntryPoint = "socket")]
    private static partial int OpenSocket(int domain, int type, int protocol);

    [LibraryImport("libc", EntryPoint = "connect")]
    private static unsafe partial int SocketConnect(int fd, byte* address, int length);

    [LibraryImport("libc", EntryPoint = "setsockopt")]
    private static unsafe partial int SetSocketOption(int fd, int level, int name, void* value, int length);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    /// <summary>
    /// Opens an X connection on <paramref name="s"/> and asks for the GLX extension: true or false as
    /// the server says; null when it cannot be asked, with the server's reason in <paramref name="refused"/>
    /// when it turned the connection down (Xlib would fail the same way), else GLFW is left to try.
    /// </summary>
    static bool? HasGlx(Stream s, string display, out string? refused)
    {
        refused = null;
        try
        {
            TryParse(display, out _, out int number);
            var (authName, authData) = XAuthority.Cookie(number);
            var setup = new List<byte> { (byte)'l', 0, 11, 0, 0, 0 };
            AddU16(setup, authName.Length);
            AddU16(setup, authData.Length);
            setup.AddRange(new byte[2]);
            AddPadded(setup, authName);
            AddPadded(setup, authData);
            s.Write(setup.ToArray());
            var head = Receive(s, 8);
            if (head == null) return null;
            var rest = Receive(s, BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(6)) * 4);
            if (rest == null) return null;
            if (head[0] != 1)
            {
                // 0: failed, with a reason of head[1] bytes; 2: it wants more authentication.
                refused = head[0] == 0 ? Encoding.ASCII.GetString(rest, 0, Math.Min(head[1], rest.Length)).Trim() : "it asks for more authentication";
                if (refused.Length == 0) refused = "no reason given";
                return null;
            }

            var name = Encoding.ASCII.GetBytes("GLX");
            var query = new List<byte> { 98, 0 };
            AddU16(query, 2 + (name.Length + 3) / 4);
            AddU16(query, name.Length);
            query.AddRange(new byte[2]);
            AddPadded(query, name);
            s.Write(query.ToArray());
            var reply = Receive(s, 32);
            if (reply == null || reply[0] != 1) return null;
            return reply[8] != 0;
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { return null; }
    }

    static void AddU16(List<byte> to, int value)
    {
        to.Add((byte)value);
        to.Add((byte)(value >> 8));
    }

    static void AddPadded(List<byte> to, byte[] bytes)
    {
        to.AddRange(bytes);
        for (int i = bytes.Length; i % 4 != 0; i++) to.Add(0);
    }

    static byte[]? Receive(Stream s, int count)
    {
        var buffer = new byte[count];
        for (int got = 0; got < count;)
        {
            int n = s.Read(buffer, got, count - got);
            if (n == 0) return null;
            got += n;
        }
        return buffer;
    }
}

/// <summary>The X credentials Xlib would send: a MIT-MAGIC-COOKIE-1 for the display from $XAUTHORITY or ~/.Xauthority.</summary>
internal static class XAuthority
{
    const ushort FamilyLocal = 256, FamilyWild = 65535;

    /// <summary>The cookie's name and data, or two empty arrays when there is none (servers without access control take that).</summary>
    public static (byte[] Name, byte[] Data) Cookie(int display)
    {
        var path = Environment.GetEnvironmentVariable("XAUTHORITY");
        if (string.IsNullOrEmpty(path))
            path = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".Xauthority");
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return ([], []); }
        var host = Encoding.ASCII.GetBytes(Environment.MachineName);
        var number = Encoding.ASCII.GetBytes(display.ToString(System.Globalization.CultureInfo.InvariantCulture));
        (byte[], byte[])? fallback = null;
        for (int at = 0; at + 2 <= file.Length;)
        {
            ushort family = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(at));
            at += 2;
            if (!Field(file, ref at, out var address) || !Field(file, ref at, out var num)
                || !Field(file, ref at, out var name) || !Field(file, ref at, out var data)) break;
            if (Encoding.ASCII.GetString(name) != "MIT-MAGIC-COOKIE-1") continue;
            if (num.Length > 0 && !num.AsSpan().SequenceEqual(number)) continue;
            if (family == FamilyWild || (family == FamilyLocal && address.AsSpan().SequenceEqual(host))) return (name, data);
            fallback ??= (name, data);
        }
        return fallback ?? ([], []);
    }

    static bool Field(byte[] file, ref int at, out byte[] value)
    {
        value = [];
        if (at + 2 > file.Length) return false;
        int length = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(at));
        at += 2;
        if (at + length > file.Length) return false;
        value = file[at..(at + length)];
        at += length;
        return true;
    }
}
