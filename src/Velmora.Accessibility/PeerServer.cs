using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using Tmds.DBus.Protocol;

namespace Velmora.Accessibility;

/// <summary>
/// A private D-Bus server for screen readers, as GTK's bridge gives one: org.a11y.atspi.Application's
/// GetApplicationBusAddress names it, and libatspi then asks the application directly instead of through the bus
/// daemon (one hop less per question). A Unix socket in a directory of its own under $XDG_RUNTIME_DIR (the directory
/// 0700, the socket 0600), taking only connections of this user; each connection is served the same tree by the same
/// handlers as the bus. Events still go out on the bus alone, where clients listen for them.
/// </summary>
internal sealed class PeerServer : IDisposable
{
    private static readonly TimeSpan HandshakeLimit = TimeSpan.FromSeconds(5);
    private const int MostLine = 512;
    /// <summary>At most this many clients at once; one more is refused (a screen reader and a few tools need fewer).</summary>
    public const int MostConnections = 32;

    private readonly Socket listener;
    private readonly string directory;
    private readonly Func<DBusConnection, IPathMethodHandler> handler;
    private readonly CancellationTokenSource stop = new();
    private readonly List<DBusConnection> connections = new();
    private readonly string uniqueName;
    private readonly uint uid;

    private PeerServer(Socket listener, string directory, string socketPath, string uniqueName, Func<DBusConnection, IPathMethodHandler> handler)
    {
        this.listener = listener;
        this.directory = directory;
        this.uniqueName = uniqueName;
        this.handler = handler;
        uid = geteuid();
        Address = "unix:path=" + socketPath;
        _ = Task.Run(AcceptAsync);
    }

    /// <summary>The address clients connect to.</summary>
    public string Address { get; }

    /// <summary>How many clients are connected now (for tests).</summary>
    public int Connected { get { lock (connections) return connections.Count; } }

    /// <summary>
    /// Starts listening in a new directory under <paramref name="runtimeDir"/>, or returns null when that is not a
    /// directory of this user's alone (then clients ask through the bus as before).
    /// </summary>
    public static PeerServer? Start(string? runtimeDir, string uniqueName, Func<DBusConnection, IPathMethodHandler> handler)
    {
        if (OperatingSystem.IsWindows() || string.IsNullOrEmpty(runtimeDir) || !Path.IsPathFullyQualified(runtimeDir)) return null;
        try
        {
            var info = new DirectoryInfo(runtimeDir);
            if (!info.Exists) info = Directory.CreateDirectory(runtimeDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            if (info.LinkTarget != null) return null;
            // a runtime directory others may write in is not one to put a socket in
            if ((info.UnixFileMode & (UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) != 0) return null;
            string dir = Path.Combine(runtimeDir, "velmora-atspi-" + Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(6)).ToLowerInvariant());
            // a new directory, never one that was there before
            if (Directory.Exists(dir) || File.Exists(dir)) return null;
            Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            string socketPath = Path.Combine(dir, "socket");
            // sun_path holds 108 bytes with its end
            if (Encoding.UTF8.GetByteCount(socketPath) > 107) { Directory.Delete(dir); return null; }
            var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                s.Bind(new UnixDomainSocketEndPoint(socketPath));
                File.SetUnixFileMode(socketPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                s.Listen(8);
            }
            catch
            {
                s.Dispose();
                try { Directory.Delete(dir, true); } catch (IOException) { }
                throw;
            }
            return new PeerServer(s, dir, socketPath, uniqueName, handler);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SocketException)
        {
            return null;
        }
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket client;
            try { client = await listener.AcceptAsync(stop.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(Socket client)
    {
        DBusConnection? connection = null;
        try
        {
            if (PeerUid(client) != uid) { client.Dispose(); return; }
            lock (connections) if (connections.Count >= MostConnections) { client.Dispose(); return; }
            var stream = new NetworkStream(client, ownsSocket: true);
            byte[]? leftover;
            using (var limit = CancellationTokenSource.CreateLinkedTokenSource(stop.Token))
            {
                limit.CancelAfter(HandshakeLimit);
                leftover = await AuthenticateAsync(stream, uid, limit.Token).ConfigureAwait(false);
            }
            if (leftover == null) { stream.Dispose(); return; }
            var peer = new PeerStream(stream, leftover, uniqueName);
            connection = new DBusConnection(new StreamOptions(peer));
            await connection.ConnectAsync().ConfigureAwait(false);
            connection.AddMethodHandler(handler(connection));
            peer.Open();
            lock (connections) connections.Add(connection);
            if (stop.IsCancellationRequested) return;
            await connection.DisconnectedAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
        }
        finally
        {
            client.Dispose();
            if (connection != null)
            {
                lock (connections) connections.Remove(connection);
                connection.Dispose();
            }
        }
    }

    /// <summary>
    /// The server's side of D-Bus's authentication: EXTERNAL only, for this user's uid, no descriptor passing.
    /// Returns what came after the client's BEGIN (its first messages), or null when the client is refused.
    /// </summary>
    internal static async Task<byte[]?> AuthenticateAsync(Stream stream, uint uid, CancellationToken ct)
    {
        var buffer = new byte[MostLine * 4];
        int length = 0;
        bool first = true, authenticated = false;
        string want = Convert.ToHexString(Encoding.ASCII.GetBytes(uid.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        while (true)
        {
            int nl;
            while ((nl = Array.IndexOf(buffer, (byte)'\n', 0, length)) < 0)
            {
                if (length == buffer.Length) return null;
                int n = await stream.ReadAsync(buffer.AsMemory(length), ct).ConfigureAwait(false);
                if (n == 0) return null;
                length += n;
            }
            int start = 0;
            if (first)
            {
                // the client's first byte is a nul
                if (buffer[0] != 0) return null;
                start = 1;
                first = false;
            }
            var line = Encoding.ASCII.GetString(buffer, start, nl - start).TrimEnd('\r');
            if (nl + 1 > MostLine + 1) return null;
            Array.Copy(buffer, nl + 1, buffer, 0, length - nl - 1);
            length -= nl + 1;
            string? answer;
            var words = line.Split(' ');
            switch (words[0])
            {
                case "AUTH" when words.Length >= 2 && words[1] == "EXTERNAL":
                    if (words.Length == 2) answer = "DATA";
                    else answer = Accept(words[2]);
                    break;
                case "DATA" when !authenticated:
                    answer = Accept(words.Length > 1 ? words[1] : want);
                    break;
                case "AUTH" or "CANCEL" or "DATA": answer = "REJECTED EXTERNAL"; break;
                case "NEGOTIATE_UNIX_FD": answer = authenticated ? "ERROR descriptors are not passed" : "ERROR"; break;
                case "BEGIN" when authenticated: return buffer.AsSpan(0, length).ToArray();
                case "BEGIN": return null;
                default: answer = "ERROR"; break;
            }
            var bytes = Encoding.ASCII.GetBytes(answer + "\r\n");
            await stream.WriteAsync(bytes, ct).ConfigureAwait(false);
        }

        string Accept(string hex)
        {
            if (!string.Equals(hex, want, StringComparison.OrdinalIgnoreCase)) return "REJECTED EXTERNAL";
            authenticated = true;
            return "OK " + Guid.NewGuid().ToString("N");
        }
    }

    /// <summary>The uid of the process at the other end (SO_PEERCRED), or uint.MaxValue.</summary>
    private static uint PeerUid(Socket s)
    {
        const int SOL_SOCKET = 1, SO_PEERCRED = 17;
        var cred = new byte[12];
        try
        {
            if (s.GetRawSocketOption(SOL_SOCKET, SO_PEERCRED, cred) < 12) return uint.MaxValue;
        }
        catch (SocketException) { return uint.MaxValue; }
        return BitConverter.ToUInt32(cred, 4);
    }

    [DllImport("libc")]
    private static extern uint geteuid();

    private sealed class StreamOptions(Stream stream) : DBusConnectionOptions
    {
        protected override ValueTask<SetupResult> SetupAsync(CancellationToken cancellationToken) =>
            new(new SetupResult { ConnectionStream = stream });
    }

    public void Dispose()
    {
        if (stop.IsCancellationRequested) return;
        stop.Cancel();
        listener.Dispose();
        List<DBusConnection> open;
        lock (connections) { open = new(connections); connections.Clear(); }
        foreach (var c in open) c.Dispose();
        try { Directory.Delete(directory, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        stop.Dispose();
    }
}
