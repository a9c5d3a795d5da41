/*
 * Moves UDP datagrams between a socket and two fixed sets of native slots, one for receiving and
 * one for sending. TryOpen probes the system call before handing out a port. Receive fills the
 * slots, and Datagram and Source then give views into them that hold only until the next Receive.
 * Send copies into the next free slot and Flush passes the queued slots to the kernel. The slots
 * and counters are shared without locks, so one thread at a time may use a port.
 */
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Dunmarrow.Services.Relay;

/// <summary>
/// Datagrams in batches of up to <see cref="Batch"/> per system call (recvmmsg and sendmmsg), so under
/// load the relay pays the kernel's entry cost once per batch instead of twice per datagram. All buffers
/// are native and made once; a receive or a send allocates nothing.
/// </summary>
internal sealed unsafe partial class LinuxDatagramPort : IDatagramPort
{
    private const int Batch = 64;
    /// <summary>
    /// One byte more than the longest datagram allowed, so that an oversized one can be told from
    /// one that just fits: 2048 bytes report length 2048, while 2049 fill the slot and exceed the
    /// limit.
    /// </summary>
    private const int SlotBytes = IDatagramPort.MaxDatagram + 1;
    private const int NameBytes = 128;
    private const int MsgDontWait = 0x40, MsgTrunc = 0x20, PollIn = 1;
    private const int ErrorAgain = 11, ErrorInterrupted = 4;

    private readonly Socket socket;
    private readonly int fd;
    private readonly Slots received = new(), sending = new();
    private readonly SocketAddress[] sources = new SocketAddress[Batch];
    /// <summary>
    /// failedEarly holds failures from flushes that Send had to start itself, until the next Flush
    /// call reports them.
    /// </summary>
    private int queued, failedEarly;

    private LinuxDatagramPort(Socket socket)
    {
        this.socket = socket;
        fd = (int)socket.SafeHandle.DangerousGetHandle();
        // Made at full capacity once, so Receive can overwrite the bytes and adjust Size for each
        // sender. Whoever keeps an address past the next Receive must copy it, as
        // RelayConnection.Bind does.
        for (int i = 0; i < Batch; i++) sources[i] = new SocketAddress(socket.AddressFamily, NameBytes);
    }

    /// <summary>A batched port on Linux where the calls are allowed (a sandbox may refuse them), else null.</summary>
    public static LinuxDatagramPort? TryOpen(Socket socket)
    {
        // The structures and constants below are laid out for 64-bit Linux, so other systems get
        // null before any native call.
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture is not (Architecture.X64 or Architecture.Arm64)) return null;
        var port = new LinuxDatagramPort(socket);
        // A fresh socket has nothing to read: the call must answer "try again", not "no such call".
        var probe = port.received.Headers;
        probe->Message.NameLength = NameBytes;
        if (ReceiveMany(port.fd, probe, 1, MsgDontWait, null) < 0 && Marshal.GetLastPInvokeError() != ErrorAgain)
        {
            // Frees only the buffers: the socket stays open and remains the caller's when null is
            // returned.
            port.received.Dispose();
            port.sending.Dispose();
            return null;
        }
        return port;
    }

    public int Receive(int timeoutMs)
    {
        for (int i = 0; i < Batch; i++)
        {
            // The kernel overwrites NameLength with the real address size, so the capacity has to
            // be restored before each batch.
            received.Headers[i].Message.NameLength = NameBytes;
            received.Vectors[i].Length = SlotBytes;
        }
        int count = ReceiveMany(fd, received.Headers, Batch, MsgDontWait, null);
        // The "or" belongs to the pattern: the call failed, and the error is one of the two that
        // mean nothing was read yet. Other errors skip the wait and return 0.
        if (count < 0 && Marshal.GetLastPInvokeError() is ErrorAgain or ErrorInterrupted)
        {
            var wait = new PollRequest { Fd = fd, Events = PollIn };
            // A timeout gives 0 and a failed or interrupted poll gives -1; both count as no
            // datagrams.
            if (Poll(&wait, 1, timeoutMs) <= 0) return 0;
            count = ReceiveMany(fd, received.Headers, Batch, MsgDontWait, null);
        }
        if (count <= 0) return 0;
        for (int i = 0; i < count; i++)
        {
            ref var header = ref received.Headers[i];
            var source = sources[i];
            int nameLength = (int)Math.Min(header.Message.NameLength, NameBytes);
            new ReadOnlySpan<byte>(received.Names + i * NameBytes, nameLength).CopyTo(source.Buffer.Span);
            source.Size = nameLength;
            // A cut-off datagram is emptied rather than passed on in part. It keeps its index, so
            // the count and the sources still line up.
            if ((header.Message.Flags & MsgTrunc) != 0 || header.Length > IDatagramPort.MaxDatagram) header.Length = 0;
        }
        return count;
    }

    public Span<byte> Datagram(int index) => new(received.Data + index * SlotBytes, (int)received.Headers[index].Length);

    public SocketAddress Source(int index) => sources[index];

    public bool Send(ReadOnlySpan<byte> datagram, SocketAddress to)
    {
        if (datagram.Length > SlotBytes || to.Size > NameBytes) return false;
        // With all 64 slots taken, the flush resets queued to 0 and this datagram goes into slot
        // 0.
        if (queued == Batch) failedEarly += Flush();
        int i = queued++;
        datagram.CopyTo(new Span<byte>(sending.Data + i * SlotBytes, SlotBytes));
        to.Buffer.Span[..to.Size].CopyTo(new Span<byte>(sending.Names + i * NameBytes, NameBytes));
        sending.Headers[i].Message.NameLength = (uint)to.Size;
        sending.Vectors[i].Length = (nuint)datagram.Length;
        return true;
    }

    public int Flush()
    {
        int sent = 0, failed = failedEarly;
        failedEarly = 0;
        while (sent < queued)
        {
            // May send fewer than asked, so the loop resumes at the first unsent header. With 5
            // queued, a result of 2 followed by an error drops the third, counts one failure and
            // goes on with the last two.
            int count = SendMany(fd, sending.Headers + sent, (uint)(queued - sent), 0);
            if (count > 0)
            {
                sent += count;
                continue;
            }
            if (Marshal.GetLastPInvokeError() == ErrorInterrupted) continue;
            // The first datagram left could not go (a full buffer, an unreachable address): drop it, go on.
            sent++;
            failed++;
        }
        queued = 0;
        return failed;
    }

    /// <summary>
    /// Closes the socket the port was given, and datagrams still queued are not sent. No span from
    /// Datagram may be used afterwards, since its memory is freed here.
    /// </summary>
    public void Dispose()
    {
        socket.Dispose();
        received.Dispose();
        sending.Dispose();
    }

    /// <summary>One batch of message headers, each with one data buffer and one address buffer of its own.</summary>
    private sealed class Slots : IDisposable
    {
        public readonly MultiMessage* Headers = (MultiMessage*)NativeMemory.AllocZeroed((nuint)(sizeof(MultiMessage) * Batch));
        public readonly IoVector* Vectors = (IoVector*)NativeMemory.AllocZeroed((nuint)(sizeof(IoVector) * Batch));
        public readonly byte* Names = (byte*)NativeMemory.AllocZeroed(NameBytes * Batch);
        public readonly byte* Data = (byte*)NativeMemory.AllocZeroed(SlotBytes * Batch);

        /// <summary>
        /// Wires header i to vector i, name i and data slot i for good. Later calls change only
        /// lengths, so these pointers must stay untouched.
        /// </summary>
        public Slots()
        {
            for (int i = 0; i < Batch; i++)
            {
                Vectors[i].Base = Data + i * SlotBytes;
                Headers[i].Message.Vectors = &Vectors[i];
                Headers[i].Message.VectorCount = 1;
                Headers[i].Message.Name = Names + i * NameBytes;
            }
        }

        public void Dispose()
        {
            NativeMemory.Free(Headers);
            NativeMemory.Free(Vectors);
            NativeMemory.Free(Names);
            NativeMemory.Free(Data);
        }
    }

    // The C structures of 64-bit Linux, field for field.
    private struct IoVector
    {
        public byte* Base;
        public nuint Length;
    }

    /// <summary>
    /// Field order and types must match the C msghdr. Sequential layout adds the same padding after
    /// NameLength and Flags as C does, giving 56 bytes.
    /// </summary>
    private struct MessageHeader
    {
        public byte* Name;
        public uint NameLength;
        public IoVector* Vectors;
        public nuint VectorCount;
        public void* Control;
        public nuint ControlLength;
        public int Flags;
    }

    private struct MultiMessage
    {
        public MessageHeader Message;
        /// <summary>
        /// Set by the kernel to the bytes received for this message; Datagram uses it as the span's
        /// length.
        /// </summary>
        public uint Length;
    }

    private struct PollRequest
    {
        public int Fd;
        public short Events;
        public short ReturnedEvents;
    }

    [LibraryImport("libc", EntryPoint = "recvmmsg", SetLastError = true)]
    private static partial int ReceiveMany(int fd, MultiMessage* messages, uint count, int flags, void* timeout);

    [LibraryImport("libc", EntryPoint = "sendmmsg", SetLastError = true)]
    private static partial int SendMany(int fd, MultiMessage* messages, uint count, int flags);

    [LibraryImport("libc", EntryPoint = "poll", SetLastError = true)]
    private static partial int Poll(PollRequest* requests, nuint count, int timeoutMs);
}
