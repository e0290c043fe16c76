using System.Net;
using System.Text.Json;

namespace Skidvale.Game.CrossPromo;

/// <summary>One entry of the promotion feed.</summary>
public sealed record FeedSlot(string slotid, string adurl, string imgurl);

/// <summary>The promotion feed as read: its "slots" in document order.</summary>
public sealed class FeedDoc
{
    public readonly List<FeedSlot> slots;
    public FeedDoc(List<FeedSlot> slots) => this.slots = slots;
    public FeedDoc Reversed() { var l = new List<FeedSlot>(slots); l.Reverse(); return new FeedDoc(l); }
}

/// <summary>
/// A download or local read for the promotion feed and its banner images. The work runs on a
/// worker; the result is handed to the main thread through the engine's queue, so a sequence
/// that yields it resumes on a later frame with every field already set.
/// </summary>
public sealed class PromoFetch : IYieldable
{
    public const long FeedCap = 256 * 1024;
    public const long ImageCap = 2 * 1024 * 1024;
    public const int MaxSide = 2048;
    public const int MaxRedirects = 3;
    public const int MaxJsonDepth = 16;
    public const int MaxSlots = 1000;

    /// <summary>Whole request (headers and body); a server that trickles or says nothing ends here.</summary>
    public static TimeSpan Timeout = TimeSpan.FromSeconds(12);

    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(5),
        // redirects are followed by hand so each hop is checked and counted
        AllowAutoRedirect = false,
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.None,
    }) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    private volatile bool done;
    public bool isDone => done;
    public bool keepWaiting => !done;
    public string? error { get; private set; }
    public FeedDoc? feed { get; private set; }
    public Texture? texture { get; private set; }
    /// <summary>Set when the local file was read but its last-write time could not be set.</summary>
    public string? touchError { get; private set; }
    /// <summary>Set when a downloaded image decoded but could not be stored in the cache folder.</summary>
    public string? writeError { get; private set; }

    private PromoFetch() { }

    /// <summary>GET the feed over http(s), at most 256 KiB, and read it as a feed.</summary>
    public static PromoFetch Feed(string url) => Run(async r =>
    {
        var body = await Download(url, FeedCap).ConfigureAwait(false);
        r.feed = ParseFeed(body);
    });

    /// <summary>GET a banner image (at most 2 MiB, checked header, decoded); stored to saveAs when it decodes.</summary>
    public static PromoFetch Image(string url, string? saveAs) => Run(async r =>
    {
        var body = await Download(url, ImageCap).ConfigureAwait(false);
        r.texture = DecodeChecked(body);
        if (saveAs == null) return;
        // written aside and renamed, so two lists storing the same image never leave half a file
        var tmp = saveAs + "." + Guid.NewGuid().ToString("N")[..8] + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(saveAs)!);
            await File.WriteAllBytesAsync(tmp, body).ConfigureAwait(false);
            File.Move(tmp, saveAs, true);
        }
        catch (Exception e)
        {
            r.writeError = e.Message;
            try { File.Delete(tmp); } catch { /* nothing was written */ }
        }
    });

    /// <summary>Read a cached banner file (same caps and checks), then mark it as used now.</summary>
    public static PromoFetch LocalImage(string path) => Run(async r =>
    {
        var fi = new FileInfo(path);
        if (!fi.Exists) throw new PromoException("file not found");
        if (fi.Length > ImageCap) throw new PromoException("file too large");
        var body = await File.ReadAllBytesAsync(path).ConfigureAwait(false);
        r.texture = DecodeChecked(body);
        try { File.SetLastWriteTime(path, DateTime.Now); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { r.touchError = e.Message; }
    });

    /// <summary>A GET whose answer is not read.</summary>
    public static PromoFetch Ping(string url) => Run(async _ => await Download(url, FeedCap).ConfigureAwait(false));

    /// <summary>A request that has already failed (no address, refused address).</summary>
    public static PromoFetch Failed(string why) => new() { error = why, done = true };

    private static PromoFetch Run(Func<PromoFetch, Task> work)
    {
        var r = new PromoFetch();
        var rt = Runtime.CurrentOrNull;
        _ = Task.Run(async () =>
        {
            string? err = null;
            try { await work(r).ConfigureAwait(false); }
            catch (Exception e) { err = Describe(e); }
            void Finish() { if (err != null) { r.error = err; r.feed = null; r.texture = null; } r.done = true; }
            if (rt != null) rt.Post(Finish); else Finish();
        });
        return r;
    }

    private static string Describe(Exception e) => e switch
    {
        PromoException p => p.Message,
        OperationCanceledException => "timed out",
        JsonException j => "bad JSON: " + j.Message,
        HttpRequestException h => h.Message,
        _ => e.GetType().Name + ": " + e.Message,
    };

    /// <summary>A GET with its own redirect, size and time limits.</summary>
    internal static async Task<byte[]> Download(string url, long cap)
    {
        if (!IsWebAddress(url, out var uri)) throw new PromoException("not an http(s) address");
        using var cts = new CancellationTokenSource(Timeout);
        for (int hop = 0; ; hop++)
        {
            using var req = new HttpRequestMessage(HttpMethod.Get, uri);
            using var resp = await client.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            int code = (int)resp.StatusCode;
            if (code is 301 or 302 or 303 or 307 or 308)
            {
                if (hop >= MaxRedirects) throw new PromoException("too many redirects");
                var loc = resp.Headers.Location ?? throw new PromoException("redirect without a target");
                var next = loc.IsAbsoluteUri ? loc : new Uri(uri, loc);
                if (!IsWebAddress(next.AbsoluteUri, out uri)) throw new PromoException("redirect to a refused address");
                continue;
            }
            if (code < 200 || code > 299) throw new PromoException("HTTP " + code);
            if (resp.Content.Headers.ContentLength is long len && len > cap) throw new PromoException("response too large");
            await using var s = await resp.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            return await Skidvale.Engine.WebRequest.ReadCappedAsync(s, cap, cts.Token).ConfigureAwait(false)
                ?? throw new PromoException("response too large");
        }
    }

    public static bool IsWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (!string.IsNullOrEmpty(u.UserInfo) || string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    /// <summary>Reads the feed with a depth limit; entries that are not objects are left out, missing values read as "".</summary>
    public static FeedDoc ParseFeed(byte[] body)
    {
        using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = MaxJsonDepth });
        var list = new List<FeedSlot>();
        if (doc.RootElement.ValueKind == JsonValueKind.Object
            && doc.RootElement.TryGetProperty("slots", out var slots) && slots.ValueKind == JsonValueKind.Array)
        {
            foreach (var e in slots.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) continue;
                if (list.Count >= MaxSlots) throw new PromoException("too many slots");
                list.Add(new FeedSlot(Str(e, "slotid"), Str(e, "adurl"), Str(e, "imgurl")));
            }
        }
        return new FeedDoc(list);
    }

    private static string Str(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    /// <summary>Checks the PNG or JPEG header (type and size) before the decoder sees the bytes.</summary>
    public static Texture DecodeChecked(byte[] body)
    {
        var (w, h) = ImageHeader.Size(body) ?? throw new PromoException("not a PNG or JPEG image");
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) throw new PromoException($"image too large ({w}x{h})");
        StbImageSharp.ImageResult img;
        try { img = StbImageSharp.ImageResult.FromMemory(body, StbImageSharp.ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) { throw new PromoException("image unreadable: " + e.Message); }
        if (img.Width != w || img.Height != h || img.Data == null || img.Data.Length < w * h * 4) throw new PromoException("image unreadable");
        return new Texture(w, h, img.Data) { name = "banner" };
    }
}

public sealed class PromoException(string message) : Exception(message);

/// <summary>Width and height from a PNG or JPEG header, without decoding.</summary>
public static class ImageHeader
{
    private static readonly byte[] Png = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    public static (int w, int h)? Size(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 24 && b[..8].SequenceEqual(Png) && b.Slice(12, 4).SequenceEqual("IHDR"u8))
            return (BigEndian(b.Slice(16, 4)), BigEndian(b.Slice(20, 4)));
        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF) return Jpeg(b);
        return null;
    }

    private static int BigEndian(ReadOnlySpan<byte> s) => (int)Math.Min(int.MaxValue, ((uint)s[0] << 24) | ((uint)s[1] << 16) | ((uint)s[2] << 8) | s[3]);

    private static (int, int)? Jpeg(ReadOnlySpan<byte> b)
    {
        int i = 2;
        while (i + 9 < b.Length)
        {
            if (b[i] != 0xFF) return null;
            byte m = b[i + 1];
            if (m == 0xFF) { i++; continue; }
            if (m is 0xD8 or 0x01 || (m >= 0xD0 && m <= 0xD7)) { i += 2; continue; }
            int len = (b[i + 2] << 8) | b[i + 3];
            if (len < 2) return null;
            // start-of-frame markers carry the size; C4, C8 and CC are not frames
            if (m >= 0xC0 && m <= 0xCF && m != 0xC4 && m != 0xC8 && m != 0xCC)
                return ((b[i + 7] << 8) | b[i + 8], (b[i + 5] << 8) | b[i + 6]);
            i += 2 + len;
        }
        return null;
    }
}
