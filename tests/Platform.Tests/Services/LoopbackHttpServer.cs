/*
 * Serves canned HTTP answers on the loopback address so that web code can be tested without a
 * network. A test registers a handler for a path, then requests Url(path). The accept loop starts
 * in the constructor and gives each connection its own Serve task, which reads the request,
 * records its path, runs the handler and closes the connection. One cancellation source, fired by
 * Dispose, ends the loop and any handler still waiting.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace ConcreteCrown.Platform.Tests.Services;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 for web tests: each path answers with what the test put
/// there (a body, a status, a redirect, silence, or a body that never ends).
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener listener;
    /// <summary>
    /// A handler writes the whole raw response, headers included. Keys are matched exactly, so a
    /// query string is part of the path. Register a path before requesting it, or the answer is
    /// 404.
    /// </summary>
    private readonly Dictionary<string, Func<NetworkStream, CancellationToken, Task>> routes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Written by Serve tasks and read by the test, so it is touched only under its own lock.
    /// </summary>
    private readonly List<string> requested = [];

    public LoopbackHttpServer()
    {
        // Port 0 lets the system pick a free port, which is known only after Start.
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Accept();
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>The paths asked for, in order.</summary>
    public IReadOnlyList<string> Requested
    {
        get
        {
            // Hands out a copy, so the caller can go through it while requests still arrive.
            lock (requested) return [.. requested];
        }
    }

    /// <summary>
    /// Chunked bodies go out in blocks of up to 4096 bytes, each headed by its size in hex: 10000
    /// bytes are sent as 1000, 1000 and 710.
    /// </summary>
    public void Body(string path, byte[] body, string contentType = "application/octet-stream", bool chunked = false) =>
        routes[path] = async (s, t) =>
        {
            string head = chunked
                ? $"HTTP/1.1 200 OK\r\nContent-Type: {contentType}\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n"
                : $"HTTP/1.1 200 OK\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await s.WriteAsync(Encoding.ASCII.GetBytes(head), t);
            if (!chunked)
            {
                await s.WriteAsync(body, t);
                return;
            }
            for (int i = 0; i < body.Length; i += 4096)
            {
                int n = Math.Min(4096, body.Length - i);
                await s.WriteAsync(Encoding.ASCII.GetBytes($"{n:X}\r\n"), t);
                await s.WriteAsync(body.AsMemory(i, n), t);
                await s.WriteAsync("\r\n"u8.ToArray(), t);
            }
            // A chunk of size zero marks the end of the body.
            await s.WriteAsync("0\r\n\r\n"u8.ToArray(), t);
        };

    public void Text(string path, string text, string contentType = "text/xml") => Body(path, Encoding.UTF8.GetBytes(text), contentType);

    public void Status(string path, int code, string reason) =>
        routes[path] = (s, t) => s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {code} {reason}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), t).AsTask();

    public void Redirect(string path, string to) =>
        routes[path] = (s, t) => s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 302 Found\r\nLocation: {to}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), t).AsTask();

    /// <summary>Takes the request and never answers.</summary>
    public void Silent(string path) => routes[path] = (_, t) => Task.Delay(Timeout.Infinite, t);

    /// <summary>Answers with headers and then body bytes for ever, with no length.</summary>
    public void Endless(string path) =>
        routes[path] = async (s, t) =>
        {
            // With neither a length nor chunking, the body lasts until the connection closes, so
            // the client has to stop by its own limit.
            await s.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: text/xml\r\nConnection: close\r\n\r\n"u8.ToArray(), t);
            byte[] chunk = new byte[8192];
            Array.Fill(chunk, (byte)'x');
            while (!t.IsCancellationRequested) await s.WriteAsync(chunk, t);
        };

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                // Cancelling or stopping the listener lands here; nobody awaits this task, so it
                // simply ends.
                return;
            }
            // Not awaited, so a silent or endless path does not hold up other connections.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string path = await ReadRequestPath(stream);
                // Recorded before the answer, so silent and unknown paths are listed too.
                lock (requested) requested.Add(path);
                if (routes.TryGetValue(path, out var answer)) await answer(stream, stop.Token);
                else await stream.WriteAsync("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray(), stop.Token);
            }
            catch (Exception)
            {
                // The client went away or the test ended; nothing to report.
            }
        }
    }

    /// <summary>
    /// Reads byte by byte up to the blank line that ends the headers, the end of the stream or
    /// 16384 characters. "GET /feed HTTP/1.1" gives "/feed"; a first line without a space gives
    /// "/".
    /// </summary>
    private static async Task<string> ReadRequestPath(NetworkStream stream)
    {
        var head = new StringBuilder();
        byte[] one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && head.Length < 16384)
        {
            if (await stream.ReadAsync(one) == 0) break;
            head.Append((char)one[0]);
        }
        string first = head.ToString().Split("\r\n")[0];
        string[] parts = first.Split(' ');
        return parts.Length > 1 ? parts[1] : "/";
    }
}
