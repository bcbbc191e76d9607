/*
 * Gives tests a local web server with a canned reply. The constructor opens the port and starts
 * Serve in the background, which accepts one client at a time and hands it to Answer. Dispose
 * stops the listener, and that ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ostrel.Tests.Support;

/// <summary>Answers every HTTP request on 127.0.0.1 with one fixed status and body, and records the request lines.</summary>
public sealed class FixedResponseServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so the real number is known only after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Task _serving;

    public FixedResponseServer(int status, string body)
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _serving = Task.Run(() => Serve(status, body));
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";
    public System.Collections.Concurrent.ConcurrentQueue<string> RequestLines { get; } = new();

    private async Task Serve(int status, string body)
    {
        while (true)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            using (client)
            {
                try { await Answer(client, status, body).ConfigureAwait(false); }
                catch (IOException) { }
            }
        }
    }

    private async Task Answer(TcpClient client, int status, string body)
    {
        var stream = client.GetStream();
        var request = new StringBuilder();
        var buffer = new byte[4096];
        // The blank line ending the headers may be split between reads, so the whole text is
        // searched each time.
        while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var n = await stream.ReadAsync(buffer).ConfigureAwait(false);
            if (n == 0) break;
            request.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        // Recorded before replying, so a client holding the response can rely on the entry.
        RequestLines.Enqueue(request.ToString().Split("\r\n")[0]);
        var payload = Encoding.UTF8.GetBytes(body);
        // The length counts UTF-8 bytes, not characters.
        var head = $"HTTP/1.1 {status} X\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head)).ConfigureAwait(false);
        await stream.WriteAsync(payload).ConfigureAwait(false);
        await stream.FlushAsync().ConfigureAwait(false);
    }

    public void Dispose()
    {
        _listener.Stop();
        try { _serving.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
    }
}
