using System.Buffers.Binary;
using System.Text;

namespace Velmora.Accessibility;

/// <summary>
/// One peer-to-peer D-Bus connection, already authenticated with its client, as the stream a client-side
/// <c>DBusConnection</c> runs on. Tmds.DBus.Protocol only speaks as a bus's client: it authenticates and says Hello
/// first. The stream answers those itself (OK to its AUTH, no descriptor passing, the given unique name to its Hello)
/// and from then on carries the connection's bytes both ways untouched, so that the same method handlers serve a peer
/// as they serve the bus.
/// </summary>
internal sealed class PeerStream : Stream
{
    private const int MostHandshake = 4096;
    private readonly Stream outer;
    private readonly byte[] leftover;
    private int leftoverAt;
    private readonly string uniqueName;
    private readonly object gate = new();
    private readonly SemaphoreSlim answered = new(0);
    private readonly MemoryStream written = new();
    private byte[] answer = Array.Empty<byte>();
    private int answerAt;
    private Phase phase = Phase.Auth;
    private volatile bool disposed;
    // the client's messages wait until the handlers are in place
    private readonly TaskCompletionSource opened = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private enum Phase { Auth, Hello, Through }

    /// <param name="outer">The accepted socket's stream.</param>
    /// <param name="leftover">What the client sent after its BEGIN, read with the handshake: its first messages.</param>
    /// <param name="uniqueName">The name the connection's Hello is answered with: the application's on the bus.</param>
    public PeerStream(Stream outer, byte[] leftover, string uniqueName)
    {
        this.outer = outer;
        this.leftover = leftover;
        this.uniqueName = uniqueName;
    }

    /// <summary>Lets the client's messages through to the connection: its handlers are in place.</summary>
    public void Open() => opened.TrySetResult();

    public override bool CanRead => true;
    public override bool CanWrite => true;
    public override bool CanSeek => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Flush() => outer.Flush();
    public override Task FlushAsync(CancellationToken cancellationToken) => outer.FlushAsync(cancellationToken);

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        while (true)
        {
            if (TakeLocal(buffer, out int n)) return n;
            if (Through && !opened.Task.IsCompleted) { opened.Task.Wait(); continue; }
            if (Through) return outer.Read(buffer);
            answered.Wait();
            if (disposed) return 0;
        }
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        while (true)
        {
            if (TakeLocal(buffer.Span, out int n)) return n;
            if (Through && !opened.Task.IsCompleted) { await opened.Task.WaitAsync(cancellationToken).ConfigureAwait(false); continue; }
            if (Through) return await outer.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
            await answered.WaitAsync(cancellationToken).ConfigureAwait(false);
            if (disposed) return 0;
        }
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (Through) { outer.Write(buffer); return; }
        var rest = Handshake(buffer);
        if (rest.Length > 0) outer.Write(rest);
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (Through) return outer.WriteAsync(buffer, cancellationToken);
        var rest = Handshake(buffer.Span);
        return rest.Length > 0 ? outer.WriteAsync(rest, cancellationToken) : default;
    }

    private bool Through { get { lock (gate) return phase == Phase.Through && answerAt == answer.Length; } }

    /// <summary>Gives what the stream answered itself, then what the client sent with its handshake.</summary>
    private bool TakeLocal(Span<byte> buffer, out int n)
    {
        lock (gate)
        {
            if (answerAt < answer.Length)
            {
                n = Math.Min(buffer.Length, answer.Length - answerAt);
                answer.AsSpan(answerAt, n).CopyTo(buffer);
                answerAt += n;
                return true;
            }
            if (phase == Phase.Through && leftoverAt < leftover.Length && opened.Task.IsCompleted)
            {
                n = Math.Min(buffer.Length, leftover.Length - leftoverAt);
                leftover.AsSpan(leftoverAt, n).CopyTo(buffer);
                leftoverAt += n;
                return true;
            }
        }
        n = 0;
        return false;
    }

    /// <summary>Takes what the client side wrote during its handshake and answers it; returns what is past the Hello.</summary>
    private byte[] Handshake(ReadOnlySpan<byte> data)
    {
        lock (gate)
        {
            written.Write(data);
            if (written.Length > MostHandshake) throw new IOException("The connection's handshake is too long.");
            var all = written.GetBuffer().AsSpan(0, (int)written.Length);
            int used = 0;
            var reply = new MemoryStream();
            while (phase == Phase.Auth)
            {
                int nl = all[used..].IndexOf((byte)'\n');
                if (nl < 0) break;
                var line = Encoding.ASCII.GetString(all.Slice(used, nl)).TrimStart('\0').TrimEnd('\r');
                used += nl + 1;
                if (line.StartsWith("AUTH", StringComparison.Ordinal)) reply.Write(Encoding.ASCII.GetBytes("OK " + Guid.NewGuid().ToString("N") + "\r\n"));
                else if (line == "BEGIN") phase = Phase.Hello;
                else reply.Write("ERROR\r\n"u8);
            }
            byte[] rest = Array.Empty<byte>();
            if (phase == Phase.Hello && all.Length - used >= 16)
            {
                var hello = all[used..];
                bool little = hello[0] == (byte)'l';
                uint body = little ? BinaryPrimitives.ReadUInt32LittleEndian(hello[4..]) : BinaryPrimitives.ReadUInt32BigEndian(hello[4..]);
                uint serial = little ? BinaryPrimitives.ReadUInt32LittleEndian(hello[8..]) : BinaryPrimitives.ReadUInt32BigEndian(hello[8..]);
                uint fields = little ? BinaryPrimitives.ReadUInt32LittleEndian(hello[12..]) : BinaryPrimitives.ReadUInt32BigEndian(hello[12..]);
                long size = 16 + ((fields + 7) & ~7u) + body;
                if (size > MostHandshake) throw new IOException("The connection's first message is too long.");
                if (hello.Length >= size)
                {
                    reply.Write(HelloReply(serial, uniqueName));
                    rest = hello[(int)size..].ToArray();
                    used += (int)size;
                    phase = Phase.Through;
                }
            }
            // keep what is not yet a whole line or a whole message
            var keep = all[used..].ToArray();
            written.SetLength(0);
            written.Write(keep);
            if (reply.Length > 0)
            {
                answer = answer.AsSpan(answerAt).ToArray().Concat(reply.ToArray()).ToArray();
                answerAt = 0;
                answered.Release();
            }
            return rest;
        }
    }

    /// <summary>The bus's reply to Hello (little-endian): the connection's unique name.</summary>
    internal static byte[] HelloReply(uint replySerial, string name)
    {
        var m = new List<byte>(128) { (byte)'l', 2, 1, 1 };
        var nameBytes = Encoding.UTF8.GetBytes(name);
        int bodyLength = 4 + nameBytes.Length + 1;
        U32(m, (uint)bodyLength);
        U32(m, 1);
        int fieldsLengthAt = m.Count;
        U32(m, 0);
        int fieldsStart = m.Count;
        // REPLY_SERIAL (5, u), DESTINATION (6, s), SENDER (7, s), SIGNATURE (8, g)
        Align(m, 8); m.Add(5); Sig(m, "u"); Align(m, 4); U32(m, replySerial);
        Align(m, 8); m.Add(6); Sig(m, "s"); Str(m, nameBytes);
        Align(m, 8); m.Add(7); Sig(m, "s"); Str(m, "org.freedesktop.DBus"u8.ToArray());
        Align(m, 8); m.Add(8); Sig(m, "g"); Sig(m, "s");
        int fieldsLength = m.Count - fieldsStart;
        var len = BitConverter.GetBytes((uint)fieldsLength);
        if (!BitConverter.IsLittleEndian) Array.Reverse(len);
        for (int i = 0; i < 4; i++) m[fieldsLengthAt + i] = len[i];
        Align(m, 8);
        Str(m, nameBytes);
        return m.ToArray();

        static void Align(List<byte> m, int to) { while (m.Count % to != 0) m.Add(0); }
        static void U32(List<byte> m, uint v) { Align(m, 4); m.Add((byte)v); m.Add((byte)(v >> 8)); m.Add((byte)(v >> 16)); m.Add((byte)(v >> 24)); }
        static void Str(List<byte> m, byte[] s) { U32(m, (uint)s.Length); m.AddRange(s); m.Add(0); }
        static void Sig(List<byte> m, string s) { m.Add((byte)s.Length); m.AddRange(Encoding.ASCII.GetBytes(s)); m.Add(0); }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && !disposed)
        {
            disposed = true;
            answered.Release();
            opened.TrySetResult();
            outer.Dispose();
        }
        base.Dispose(disposing);
    }
}
