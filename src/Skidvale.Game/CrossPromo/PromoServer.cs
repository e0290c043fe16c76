/*
 * Answers HTTP GETs on the loopback address so the banner feed can be tried without a real server,
 * and can write a sample feed and images to serve. A worker loop accepts connections and hands
 * them to workers of their own, which read the request path, record it, ask the handler for a
 * PromoReply and write it out. Replies can also be delayed, trickled or withheld to exercise a
 * client's time limits. One cancellation source, set by Dispose, ends accepting, reading, waiting
 * and writing. The console entry point writes the sample, starts the server over the folder
 * handler and blocks until told to stop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Skidvale.Game.CrossPromo;

/// <summary>An answer of the local promotion server.</summary>
public sealed record PromoReply(int Status, string ContentType, byte[] Body)
{
    public (string name, string value)[] Headers { get; init; } = [];
    /// <summary>Wait this long before answering.</summary>
    public TimeSpan Delay { get; init; }
    /// <summary>Accept the request and never answer.</summary>
    public bool Silent { get; init; }
    /// <summary>Send the body a few bytes at a time with this pause between them.</summary>
    public TimeSpan Trickle { get; init; }

    /// <summary>
    /// The text is encoded first, so the Content-Length sent later counts UTF-8 bytes rather than
    /// characters.
    /// </summary>
    public static PromoReply Text(int status, string text, string type = "text/plain; charset=utf-8") => new(status, type, Encoding.UTF8.GetBytes(text));
    public static PromoReply Redirect(string to) => new(302, "text/plain", []) { Headers = [("Location", to)] };
}

/// <summary>
/// A small HTTP server on 127.0.0.1 for trying the banners out: GET only, one request per
/// connection, answers from a handler. Serves a folder with the sample feed and banners.
/// </summary>
public sealed class PromoServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly Func<string, PromoReply> handler;
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    public int Port { get; }
    public string BaseUrl => "http://127.0.0.1:" + Port;
    /// <summary>Paths asked for, in order.</summary>
    public readonly List<string> Requests = new();
    /// <summary>
    /// Runs on the connection's worker before the handler; an exception thrown here closes the
    /// connection without an answer.
    /// </summary>
    public Action<string>? OnRequest;

    public PromoServer(Func<string, PromoReply> handler, int port = 0)
    {
        this.handler = handler;
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        // Port 0 lets the system pick a free port, so the real number is known only after Start.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// Connections add to the list from several workers, so readers take a copy under the same
    /// lock.
    /// </summary>
    public string[] RequestsSoFar() { lock (Requests) return Requests.ToArray(); }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            // Cancelling the token or stopping the listener makes this throw, which is how the
            // loop ends.
            try { c = await listener.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false); }
            catch { return; }
            // Not awaited, so a silent or trickling reply does not hold up the next connection.
            _ = Task.Run(() => Serve(c));
        }
    }

    private async Task Serve(TcpClient c)
    {
        // Closes the connection on every way out, as the "Connection: close" header promises.
        using var _ = c;
        try
        {
            var s = c.GetStream();
            var path = await ReadRequestPath(s).ConfigureAwait(false);
            if (path == null) return;
            lock (Requests) Requests.Add(path);
            OnRequest?.Invoke(path);
            PromoReply r;
            try { r = handler(path); } catch (Exception e) { r = PromoReply.Text(500, e.Message); }
            // Holds the connection open until Dispose cancels the token, so a client such as
            // PromoFetch runs into its own timeout.
            if (r.Silent) { try { await Task.Delay(Timeout.Infinite, stop.Token).ConfigureAwait(false); } catch { } return; }
            if (r.Delay > TimeSpan.Zero) await Task.Delay(r.Delay, stop.Token).ConfigureAwait(false);
            // Content-Length states the full body size even when the body is trickled, so the
            // client knows how much is still to come.
            var head = new StringBuilder($"HTTP/1.1 {r.Status} {(r.Status < 400 ? "OK" : "Error")}\r\nContent-Type: {r.ContentType}\r\nContent-Length: {r.Body.Length}\r\nConnection: close\r\n");
            foreach (var (n, v) in r.Headers) head.Append(n).Append(": ").Append(v).Append("\r\n");
            head.Append("\r\n");
            await s.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), stop.Token).ConfigureAwait(false);
            if (r.Trickle <= TimeSpan.Zero) await s.WriteAsync(r.Body, stop.Token).ConfigureAwait(false);
            else
                for (int i = 0; i < r.Body.Length && !stop.IsCancellationRequested; i += 4)
                {
                    // Sends up to 4 bytes per step: a 10-byte body goes out as 4, 4 and 2, with a
                    // pause after each.
                    await s.WriteAsync(r.Body.AsMemory(i, Math.Min(4, r.Body.Length - i)), stop.Token).ConfigureAwait(false);
                    await Task.Delay(r.Trickle, stop.Token).ConfigureAwait(false);
                }
        }
        catch { /* the client went away */ }
    }

    /// <summary>The path of a GET (at most 8 KiB of head); null for anything else.</summary>
    private async Task<string?> ReadRequestPath(NetworkStream s)
    {
        var buf = new byte[8192];
        int got = 0;
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        // Ten seconds cover the whole head, not a single read; running out throws, and Serve then
        // closes without answering.
        cts.CancelAfter(TimeSpan.FromSeconds(10));
        while (got < buf.Length)
        {
            int n = await s.ReadAsync(buf.AsMemory(got), cts.Token).ConfigureAwait(false);
            if (n == 0) return null;
            got += n;
            // Searches everything received so far, because the blank line ending the head may be
            // split between two reads.
            if (Encoding.ASCII.GetString(buf, 0, got).Contains("\r\n\r\n")) break;
        }
        var line = Encoding.ASCII.GetString(buf, 0, got).Split("\r\n")[0].Split(' ');
        // "GET /ad/1.json?5 HTTP/1.1" gives "/ad/1.json?5": the query stays on, for the request
        // list and the handler.
        return line.Length >= 2 && line[0] == "GET" ? line[1] : null;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        // Waits at most two seconds, and for the accept loop only; open connections end through
        // the cancelled token.
        try { loop.Wait(2000); } catch { }
    }

    // ---------------- the sample promotion ----------------

    /// <summary>Answers from a folder: /ad/1.json with {server} replaced by the server's address, files under it, app pages.</summary>
    public static Func<string, PromoReply> FolderHandler(string dir, Func<string> baseUrl)
    {
        var root = Path.GetFullPath(dir);
        return path =>
        {
            // The query is cut before unescaping, so an escaped "%3F" stays part of the file name.
            var clean = Uri.UnescapeDataString(path.Split('?')[0]);
            if (clean.StartsWith("/app", StringComparison.Ordinal))
                return PromoReply.Text(200, "<html><body><h1>Skidvale promotion</h1><p>" + WebUtility.HtmlEncode(path) + "</p></body></html>", "text/html; charset=utf-8");
            // The leading slash must go, since Path.Combine would drop root in front of a rooted
            // path.
            var full = Path.GetFullPath(Path.Combine(root, clean.TrimStart('/')));
            // Compared after ".." has been resolved; the added separator keeps out a sibling such
            // as "promo-old" beside "promo".
            if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full)) return PromoReply.Text(404, "not found");
            var body = File.ReadAllBytes(full);
            // The address is filled in per request, so the feed on disk stays valid whichever port
            // is used.
            if (full.EndsWith(".json", StringComparison.Ordinal))
                return PromoReply.Text(200, Encoding.UTF8.GetString(body).Replace("{server}", baseUrl()), "application/json");
            return new PromoReply(200, full.EndsWith(".png", StringComparison.Ordinal) ? "image/png" : "application/octet-stream", body);
        };
    }

    /// <summary>The sample apps: (slot id, store id, banner file, title, colour) — screens listed from the highest down.</summary>
    public static readonly (string slot, string id, string file, string title, uint rgb)[] Sample =
    {
        ("slot21", "com.hollowmint.skyhop", "sky_hop.png", "SKY HOP", 0x2ec4ff),
        ("slot22", "com.quillo.tinyfarm", "tiny_farm.png", "TINY FARM", 0x3ddc84),
        ("slot23", "com.hollowmint.roadrush", "road_rush.png", "ROAD RUSH", 0xff4f5e),
        ("slot11", "com.hollowmint.rotorvale", "rotorvale.png", "ROTORVALE", 0xffb21e),
        ("slot12", "com.quillo.puzzlepier", "puzzle_pier.png", "PUZZLE PIER", 0xb07cff),
        ("slot13", "com.hollowmint.harbourkart", "harbour_kart.png", "HARBOUR KART", 0xff7a45),
    };

    /// <summary>Writes the sample feed and banners into dir unless it already holds a feed.</summary>
    public static void WriteSample(string dir)
    {
        var feed = Path.Combine(dir, "ad", "1.json");
        if (File.Exists(feed)) return;
        Directory.CreateDirectory(Path.Combine(dir, "ad"));
        Directory.CreateDirectory(Path.Combine(dir, "banners"));
        var sb = new StringBuilder("{\n  \"slots\": [\n");
        for (int i = 0; i < Sample.Length; i++)
        {
            var (slot, id, file, title, rgb) = Sample[i];
            // Doubled braces come out as a literal {server} for FolderHandler to replace. The "?1"
            // is the stamp PromoCache splits off, so sky_hop.png?1 is cached as sky_hop_1.png.
            sb.Append($"    {{ \"slotid\": \"{slot}\", \"adurl\": \"{{server}}/app?id={id}\", \"imgurl\": \"{{server}}/banners/{file}?1\" }}");
            sb.Append(i + 1 < Sample.Length ? ",\n" : "\n");
            File.WriteAllBytes(Path.Combine(dir, "banners", file), BannerArt.Make(title, rgb));
        }
        sb.Append("  ]\n}\n");
        // Written last because its existence marks the sample as complete: a run that stops among
        // the banners is redone next time.
        File.WriteAllText(feed, sb.ToString());
    }

    /// <summary>The --serve-promo option: serve dir on 127.0.0.1 until Enter or Ctrl+C, logging each request.</summary>
    public static int Serve(string dir, int port = 8642)
    {
        WriteSample(dir);
        PromoServer? server = null;
        // The address is passed as a function because the handler is built before the server, and
        // so its port, exists.
        try { server = new PromoServer(FolderHandler(dir, () => server!.BaseUrl), port); }
        catch (SocketException e) { Console.Error.WriteLine("cannot listen on 127.0.0.1:" + port + ": " + e.Message); return 1; }
        using (server)
        {
            server.OnRequest = p => Console.WriteLine(DateTime.Now.ToString("HH:mm:ss") + " GET " + p);
            Console.WriteLine("promotion server on " + server.BaseUrl + " serving " + Path.GetFullPath(dir));
            Console.WriteLine("point the game at it: " + PromoSettings.EnvVar + "=" + server.BaseUrl + "  (or server = " + server.BaseUrl + " in promo.txt in the settings folder)");
            Console.WriteLine("press Enter or Ctrl+C to stop");
            var done = new ManualResetEventSlim();
            // Cancelling the key's default action keeps the process alive, so the server is
            // disposed and 0 returned.
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.Set(); };
            // A null line means the input is closed, not that Enter was pressed; serving then goes
            // on until Ctrl+C.
            _ = Task.Run(() => { try { if (Console.ReadLine() != null) done.Set(); } catch { } });
            done.Wait();
        }
        return 0;
    }
}
