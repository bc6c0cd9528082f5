using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

namespace Glimmerday.Bench;

/// <summary>
/// A load generator that costs as little as a client can: one thread and one keep-alive connection per client, a
/// request built once, blocking reads straight into a buffer, only the status line and Content-Length looked at.
/// Its threads are held to their own cores, away from the servers it drives.
/// </summary>
public static class HttpLoad
{
    public readonly record struct Result(double RequestsPerSecond, double CpuCores, double ServerCores);

    /// <summary>Requests per second from <paramref name="clients"/> connections each keeping one GET in flight, over
    /// <paramref name="measure"/> after <paramref name="warm"/>; and the cores this process and the server (its
    /// processor seconds read by <paramref name="serverCpu"/>) used meanwhile.</summary>
    public static Result Run(Uri url, int clients, IReadOnlyList<int>? cores, TimeSpan warm, TimeSpan measure, Func<double> serverCpu)
    {
        var endpoint = new IPEndPoint(IPAddress.Parse(url.Host), url.Port);
        var request = Encoding.ASCII.GetBytes($"GET {url.PathAndQuery} HTTP/1.1\r\nHost: {url.Authority}\r\nAccept: */*\r\n\r\n");
        var counts = new long[clients * 16]; // a cache line each
        int counting = 0, stop = 0;
        Exception? failure = null;
        var threads = new Thread[clients];
        for (int c = 0; c < clients; c++)
        {
            int slot = c * 16;
            threads[c] = new Thread(() =>
            {
                try
                {
                    if (cores != null) Pin(cores);
                    using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                    socket.Connect(endpoint);
                    var buffer = new byte[256 * 1024];
                    while (Volatile.Read(ref stop) == 0)
                    {
                        socket.Send(request);
                        ReadResponse(socket, buffer);
                        if (Volatile.Read(ref counting) != 0) counts[slot]++;
                    }
                }
                catch (Exception e) when (e is SocketException or IOException or InvalidDataException)
                {
                    if (Volatile.Read(ref stop) == 0) Interlocked.CompareExchange(ref failure, e, null);
                }
            }) { IsBackground = true, Name = "load " + c };
            threads[c].Start();
        }
        Thread.Sleep(warm);
        var self = Process.GetCurrentProcess();
        var cpuBefore = self.TotalProcessorTime;
        var serverBefore = serverCpu();
        Volatile.Write(ref counting, 1);
        var watch = Stopwatch.StartNew();
        Thread.Sleep(measure);
        Volatile.Write(ref counting, 0);
        double seconds = watch.Elapsed.TotalSeconds;
        self.Refresh();
        var cpu = (self.TotalProcessorTime - cpuBefore).TotalSeconds;
        var serverUsed = serverCpu() - serverBefore;
        long done = 0;
        for (int c = 0; c < clients; c++) done += Volatile.Read(ref counts[c * 16]);
        Volatile.Write(ref stop, 1);
        foreach (var t in threads) t.Join();
        if (failure != null) throw new InvalidOperationException($"load on {url} failed: {failure.Message}", failure);
        return new Result(done / seconds, cpu / seconds, serverUsed / seconds);
    }

    /// <summary>Reads one whole response with a Content-Length body; anything but a 200 is a failure.</summary>
    private static void ReadResponse(Socket socket, byte[] buffer)
    {
        int filled = 0, headerEnd;
        while ((headerEnd = buffer.AsSpan(0, filled).IndexOf("\r\n\r\n"u8)) < 0)
        {
            if (filled == buffer.Length) throw new InvalidDataException("response headers too long");
            int n = socket.Receive(buffer, filled, buffer.Length - filled, SocketFlags.None);
            if (n == 0) throw new IOException("connection closed by the server");
            filled += n;
        }
        var head = buffer.AsSpan(0, headerEnd);
        if (head.Length < 12 || !head[..9].SequenceEqual("HTTP/1.1 "u8) || !head[9..12].SequenceEqual("200"u8))
            throw new InvalidDataException("answer: " + Encoding.ASCII.GetString(head[..Math.Min(head.Length, 40)]));
        long length = ContentLength(head);
        long remaining = length - (filled - headerEnd - 4);
        if (remaining < 0) throw new InvalidDataException("more bytes than the Content-Length");
        while (remaining > 0)
        {
            int n = socket.Receive(buffer, 0, (int)Math.Min(buffer.Length, remaining), SocketFlags.None);
            if (n == 0) throw new IOException("connection closed inside a body");
            remaining -= n;
        }
    }

    private static long ContentLength(ReadOnlySpan<byte> head)
    {
        var name = "content-length:"u8;
        while (head.Length > 0)
        {
            int end = head.IndexOf("\r\n"u8);
            var line = end < 0 ? head : head[..end];
            if (line.Length > name.Length && Ascii.EqualsIgnoreCase(line[..name.Length], name)
                && long.TryParse(Encoding.ASCII.GetString(line[name.Length..]).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                return n;
            head = end < 0 ? default : head[(end + 2)..];
        }
        throw new InvalidDataException("a response without Content-Length");
    }

    /// <summary>The cores this process may run on, in order.</summary>
    public static int[] AllowedCores()
    {
        var mask = new ulong[16];
        if (sched_getaffinity(0, mask.Length * 8, mask) != 0) return Enumerable.Range(0, Environment.ProcessorCount).ToArray();
        var cores = new List<int>();
        for (int i = 0; i < mask.Length * 64; i++) if ((mask[i / 64] & (1UL << (i % 64))) != 0) cores.Add(i);
        return cores.ToArray();
    }

    /// <summary>Holds the calling thread to <paramref name="cores"/>.</summary>
    public static void Pin(IReadOnlyList<int> cores)
    {
        var mask = new ulong[16];
        foreach (var c in cores) mask[c / 64] |= 1UL << (c % 64);
        if (sched_setaffinity(0, mask.Length * 8, mask) != 0) throw new IOException("sched_setaffinity failed: " + Marshal.GetLastPInvokeError());
    }

    /// <summary>Processor seconds used so far by a process and its children (nginx's workers), from /proc.</summary>
    public static double TreeCpuSeconds(int pid)
    {
        double ticks = 0;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var id)) continue;
            string stat;
            try { stat = File.ReadAllText(Path.Combine(dir, "stat")); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            // Fields after the command's closing parenthesis: state ppid ... utime(14) stime(15).
            var rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            if (id != pid && rest[1] != pid.ToString(CultureInfo.InvariantCulture)) continue;
            ticks += double.Parse(rest[11], CultureInfo.InvariantCulture) + double.Parse(rest[12], CultureInfo.InvariantCulture);
        }
        return ticks / 100.0; // USER_HZ
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int sched_setaffinity(int pid, nint size, ulong[] mask);

    [DllImport("libc", SetLastError = true)]
    private static extern int sched_getaffinity(int pid, nint size, ulong[] mask);
}
