namespace Skidvale.Engine;

/// <summary>
/// A GET of text or bytes over HTTP(S) with timeouts and a size cap, or a file:/// read.
/// Polled from the main thread (isDone, error, text, bytes); a sequence can yield it.
/// </summary>
public sealed class WebRequest : IYieldable
{
    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(8),
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 4,
    }) { Timeout = TimeSpan.FromSeconds(20) };

    public readonly string url;
    public long MaxBytes { get; init; } = 8 * 1024 * 1024;
    private volatile bool done;
    public bool isDone => done;
    public string? error { get; private set; }
    public byte[]? bytes { get; private set; }
    public string text => bytes == null ? "" : System.Text.Encoding.UTF8.GetString(bytes);
    public long responseCode { get; private set; }
    public bool keepWaiting => !done;

    private WebRequest(string url) => this.url = url;

    public static WebRequest Get(string url, long maxBytes = 8 * 1024 * 1024)
    {
        var r = new WebRequest(url) { MaxBytes = maxBytes };
        r.Begin();
        return r;
    }

    private void Begin()
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) { Finish(null, "bad address"); return; }
        if (u.IsFile)
        {
            // a bare path also parses as a file address: only a written-out file: one is a local read
            if (!url.TrimStart().StartsWith("file:", StringComparison.OrdinalIgnoreCase)) { Finish(null, "not a file: address"); return; }
            _ = Task.Run(() => ReadLocal(u.LocalPath));
            return;
        }
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) { Finish(null, "unsupported scheme"); return; }
        _ = Task.Run(async () =>
        {
            // the client's timeout ends with the headers; this one also bounds a trickling body
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            try
            {
                using var resp = await client.GetAsync(u, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                responseCode = (long)resp.StatusCode;
                if (!resp.IsSuccessStatusCode) { Finish(null, $"HTTP {(int)resp.StatusCode}"); return; }
                if (resp.Content.Headers.ContentLength is long len && len > MaxBytes) { Finish(null, "response too large"); return; }
                await using var s = await resp.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
                var body = await ReadCappedAsync(s, MaxBytes, cts.Token).ConfigureAwait(false);
                Finish(body, body == null ? "response too large" : null);
            }
            catch (Exception e) { Finish(null, e is OperationCanceledException ? "timed out" : e.Message); }
        });
    }

    /// <summary>Reads a body to its end; null as soon as it passes the cap (a server may send more than it announced).</summary>
    public static async Task<byte[]?> ReadCappedAsync(Stream s, long cap, CancellationToken ct)
    {
        using var ms = new MemoryStream();
        var buf = new byte[16384];
        int n;
        while ((n = await s.ReadAsync(buf, ct).ConfigureAwait(false)) > 0)
        {
            ms.Write(buf, 0, n);
            if (ms.Length > cap) return null;
        }
        return ms.ToArray();
    }

    /// <summary>Off the main thread; regular files only (a FIFO would block for ever, a device never ends).</summary>
    private void ReadLocal(string file)
    {
        try
        {
            if (Directory.Exists(file)) { Finish(null, "not a regular file (directory)"); return; }
            if (!File.Exists(file)) { Finish(null, "file not found"); return; }
            if (FileKind.Of(file) is { } kind && kind != FileKind.Regular) { Finish(null, $"not a regular file ({kind})"); return; }
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (fs.CanSeek && fs.Length > MaxBytes) { Finish(null, "file too large"); return; }
            using var ms = new MemoryStream();
            var buf = new byte[16384];
            int n;
            while ((n = fs.Read(buf)) > 0)
            {
                ms.Write(buf, 0, n);
                if (ms.Length > MaxBytes) { Finish(null, "file too large"); return; }
            }
            Finish(ms.ToArray(), null);
        }
        catch (Exception e) { Finish(null, e.Message); }
    }

    private void Finish(byte[]? data, string? err)
    {
        bytes = data;
        error = err;
        done = true;
    }
}
