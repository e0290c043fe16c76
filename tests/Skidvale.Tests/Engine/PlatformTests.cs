/*
 * Checks the engine's stored preferences, its filter for outgoing links and its web requests.
 * Preference tests write a known store through Saved(), change the files on disk and build a
 * second PreferenceStore, since loading and recovery happen in its constructor. Link tests swap
 * the static Links.Opener for a recorder, and request tests talk to a loopback server that runs
 * for the length of one test. Log is static as well and is silenced and cleared before the
 * preference and link tests, which search it for messages.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Skidvale.Engine;
using Xunit;
using WebRequest = Skidvale.Engine.WebRequest;

namespace Skidvale.Tests.Engine;

/// <summary>
/// A new instance, and with it a folder under a new GUID, is made for each test case, so damage
/// done in one theory row does not reach the next.
/// </summary>
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skv-prefs-" + Guid.NewGuid().ToString("N"));
    private string File0 => Path.Combine(dir, "prefs.txt");

    public PreferenceStoreTests() { Directory.CreateDirectory(dir); Log.Console = false; Log.ClearRecent(); }
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    /// <summary>
    /// Entries are chosen to strain the format: keys differing in case alone, a key holding a tab,
    /// an empty value, and a name with a tab, a backslash, a newline and non-ASCII letters.
    /// </summary>
    private PreferenceStore Saved()
    {
        var s = new PreferenceStore(File0);
        s.SetInt("Coins", 1250);
        s.SetInt("coins", -7);
        s.SetFloat("Volume", 0.35f);
        s.SetFloat("Tiny", 1e-7f);
        s.SetString("Name", "Ann\tB\\C\nline2 ü✓");
        s.SetString("key with\ttab", "");
        s.Save();
        return s;
    }

    [Fact]
    public void TypedValues_SaveAndReload_RoundTripExactly()
    {
        Saved();
        var r = new PreferenceStore(File0);
        Assert.Equal(1250, r.GetInt("Coins"));
        Assert.Equal(-7, r.GetInt("coins"));
        Assert.Equal(0.35f, r.GetFloat("Volume"));
        // An exact comparison: a float written with too few digits would come back as a neighbour
        // of 1e-7f, or as 0.
        Assert.Equal(1e-7f, r.GetFloat("Tiny"));
        Assert.Equal("Ann\tB\\C\nline2 ü✓", r.GetString("Name"));
        Assert.True(r.HasKey("key with\ttab"));
        Assert.False(File.Exists(File0 + ".tmp"));
    }

    [Fact]
    public void Reads_MissingOrOtherType_GiveTheDefaultOfThatRead()
    {
        Saved();
        var r = new PreferenceStore(File0);
        Assert.Equal(0, r.GetInt("Nope"));
        Assert.Equal(5, r.GetInt("Nope", 5));
        // The key is present with a float value; a read of another type treats it as missing and
        // returns the caller's own default, 9, with no conversion.
        Assert.Equal(9, r.GetInt("Volume", 9));
        Assert.Equal(2.5f, r.GetFloat("Coins", 2.5f));
        Assert.Equal("x", r.GetString("Coins", "x"));
        Assert.Equal("", r.GetString("Nope"));
    }

    [Fact]
    public void CrashBeforeRename_LeftoverGarbageTemp_LastSavedValuesKept()
    {
        Saved();
        // The main file is intact here, so the unfinished temp file beside it must be discarded
        // and must not replace it.
        File.WriteAllBytes(File0 + ".tmp", [0x73, 0x6b, 0x00, 0xff, 0x12]);
        var r = new PreferenceStore(File0);
        Assert.Equal(1250, r.GetInt("Coins"));
        Assert.Equal(0.35f, r.GetFloat("Volume"));
        Assert.False(File.Exists(File0 + ".tmp"));
    }

    [Fact]
    public void CrashDuringFirstSave_CompleteTempAndNoMainFile_ValuesRestored()
    {
        Saved();
        // With the main file gone, the complete temp file is the one remaining copy of the save,
        // and the load has to pick it up.
        File.Move(File0, File0 + ".tmp");
        var r = new PreferenceStore(File0);
        Assert.Equal(1250, r.GetInt("Coins"));
    }

    /// <summary>
    /// Each row spoils the file differently, and the outcome is the same for all: defaults
    /// everywhere, the damaged file kept under another name, and a message in the log.
    /// </summary>
    [Theory]
    [InlineData("truncated")]
    [InlineData("garbled")]
    [InlineData("bad number")]
    [InlineData("empty")]
    public void UnreadableMainFile_KeptAsideWithError_StartsFromDefaults(string damage)
    {
        Saved();
        var text = File.ReadAllText(File0);
        // "truncated" loses just the closing "end" line, so all values are still there, yet a file
        // without its end mark is not accepted. "bad number" spoils one line, and Name is expected
        // to fall back to its default with it.
        string broken = damage switch
        {
            "truncated" => text[..text.IndexOf("end\n", StringComparison.Ordinal)],
            "garbled" => "\u0001\u0002garbage\u00ff",
            "bad number" => text.Replace("1250", "12x0"),
            _ => "",
        };
        File.WriteAllText(File0, broken);
        var r = new PreferenceStore(File0);
        Assert.Equal(0, r.GetInt("Coins"));
        Assert.Equal("", r.GetString("Name"));
        Assert.True(Log.Saw("preference file unreadable"));
        var aside = Directory.GetFiles(dir, "prefs.txt.corrupt-*");
        Assert.Single(aside);
        // What was set aside must equal the damaged text, so a player's data can still be examined
        // by hand after the game has moved on.
        Assert.Equal(broken, File.ReadAllText(aside[0]));
        // the game goes on and saves again
        r.SetInt("Coins", 3);
        // The earlier failure must not block saving: a new main file is written, and another load
        // reads 3 from it.
        r.Save();
        Assert.Equal(3, new PreferenceStore(File0).GetInt("Coins"));
    }
}

public sealed class LinkTests : IDisposable
{
    private readonly List<string> opened = new();
    /// <summary>
    /// The recorder answers true in place of a browser. The hook is static, so Dispose has to clear
    /// it before another class relies on it.
    /// </summary>
    public LinkTests() { Log.Console = false; Log.ClearRecent(); Links.Opener = u => { opened.Add(u); return true; }; }
    public void Dispose() => Links.Opener = null;

    /// <summary>
    /// Rows marked true have an http or https scheme and a host, with outer spaces and upper case
    /// tolerated. The rest lack a scheme or a host, use another scheme, carry user info before an
    /// @, or contain blanks or control characters.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/app?id=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("  HTTPS://Example.com/x  ", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://example.com/f", false)]
    [InlineData("http://user:pw@example.com/", false)]
    [InlineData("http://@example.com/", false)]
    [InlineData("https://evil.com\\@example.com/", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("example.com/page", false)]
    [InlineData("/relative/page", false)]
    [InlineData("https://example.com/\nrm -rf", false)]
    [InlineData("https://exa\tmple.com/", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https:///nohost", false)]
    public void Open_OnlyAbsoluteWebLinksWithoutUserInfo(string url, bool allowed)
    {
        bool result = Links.Open(url);
        Assert.Equal(allowed, result);
        if (allowed)
        {
            var u = Assert.Single(opened);
            Assert.StartsWith("http", u, StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(opened);
            var line = Assert.Single(Log.Recent, l => l.Contains("refused to open link"));
            // One row has a newline inside the link; were it logged raw, the text after it would
            // look like a separate entry.
            Assert.DoesNotContain('\n', line);
        }
    }
}

public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// The system assigns a free port for 0; the constructor reads the real one after Start, when
    /// the socket is bound.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task server;
    private readonly string baseUrl;
    private static readonly byte[] Blob = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();

    public WebRequestTests()
    {
        listener.Start();
        baseUrl = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        server = Task.Run(Serve);
    }

    /// <summary>
    /// Runs until the token is cancelled, which makes the waiting accept throw and the method
    /// return. Connections are served in tasks of their own, and an error in one is swallowed
    /// there, so the loop keeps accepting.
    /// </summary>
    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await listener.AcceptTcpClientAsync(stop.Token); } catch { return; }
            _ = Task.Run(async () =>
            {
                using (c)
                {
                    try
                    {
                        var s = c.GetStream();
                        var head = new StringBuilder();
                        // The one-byte buffer makes the loop stop exactly after the empty line
                        // that closes the request headers; a read of 0 ends it if the client
                        // leaves early.
                        var buf = new byte[1];
                        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await s.ReadAsync(buf) > 0) head.Append((char)buf[0]);
                        var path = head.ToString().Split(' ')[1];
                        (int code, byte[] body, bool length) = path switch
                        {
                            "/text" => (200, Encoding.UTF8.GetBytes("hello, Skidvale ✓"), true),
                            "/bytes" => (200, Blob, true),
                            "/big" => (200, new byte[5000], true),
                            "/bigstream" => (200, new byte[5000], false),
                            _ => (404, Encoding.UTF8.GetBytes("nope"), true),
                        };
                        // Leaving out Content-Length makes the end of the connection the end of
                        // the body, so the size is not known in advance. That is the case
                        // "/bigstream" exists for.
                        var h = $"HTTP/1.1 {code} X\r\nConnection: close\r\n" + (length ? $"Content-Length: {body.Length}\r\n" : "") + "\r\n";
                        await s.WriteAsync(Encoding.ASCII.GetBytes(h));
                        await s.WriteAsync(body);
                    }
                    catch { }
                }
            });
        }
    }

    public void Dispose()
    {
        // Cancelling comes first so that the accept loop ends on its token; the wait after it is
        // limited to two seconds and its exceptions are ignored.
        stop.Cancel();
        listener.Stop();
        try { server.Wait(2000); } catch { }
    }

    /// <summary>
    /// Blocks the test until the request reports done, looking every 5 ms. After ten seconds the
    /// assertion fails, so a hanging request cannot stall the run.
    /// </summary>
    private static WebRequest Done(WebRequest r)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!r.isDone && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.True(r.isDone, "request did not finish in 10 s");
        return r;
    }

    [Fact]
    public void Get_TextAndBytes_ArriveWhole()
    {
        var t = Done(WebRequest.Get(baseUrl + "/text"));
        Assert.Null(t.error);
        Assert.Equal("hello, Skidvale ✓", t.text);
        Assert.Equal(200, t.responseCode);
        var b = Done(WebRequest.Get(baseUrl + "/bytes"));
        Assert.Equal(Blob, b.bytes);
    }

    /// <summary>
    /// Cap 0 selects the call without a limit. For the other two rows 5,000 bytes meet a limit of
    /// 1,000, once with the length announced and once without, and both must end with an error and
    /// no bytes.
    /// </summary>
    [Theory]
    [InlineData("/missing", 0, "404")]
    [InlineData("/big", 1000, "too large")]
    [InlineData("/bigstream", 1000, "too large")]
    public void Get_FailedOrOversized_ReportsAnError(string path, long cap, string error)
    {
        var r = Done(cap > 0 ? WebRequest.Get(baseUrl + path, cap) : WebRequest.Get(baseUrl + path));
        Assert.Contains(error, r.error);
        Assert.Null(r.bytes);
    }

    [Fact]
    public void Get_LocalFile_ReadsIt_MissingFileErrors()
    {
        var f = Path.Combine(Path.GetTempPath(), "skv-web-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(f, "local words");
        try
        {
            var ok = Done(WebRequest.Get(new Uri(f).AbsoluteUri));
            Assert.Null(ok.error);
            Assert.Equal("local words", ok.text);
        }
        finally { File.Delete(f); }
        // The file was deleted just above, so the same address now fails. The error is set, while
        // text is an empty string that callers can use without a null check.
        var missing = Done(WebRequest.Get(new Uri(f).AbsoluteUri));
        Assert.NotNull(missing.error);
        Assert.Equal("", missing.text);
    }

    [Fact]
    public void Get_YieldedBySequence_ResumesWhenDone()
    {
        Probe p = null!;
        // The callback runs while the world is being built and fills p, so the coroutine can be
        // started only afterwards.
        using var w = new TestWorld(() => p = new GameObject("Fetcher").AddComponent<Probe>());
        string? got = null;
        System.Collections.IEnumerator Fetch()
        {
            var r = WebRequest.Get(baseUrl + "/text");
            yield return r;
            got = r.text;
        }
        p.StartCoroutine(Fetch());
        // The sleep gives the server real time to answer between steps; 600 rounds make at least
        // three seconds before the test gives up with got still null.
        for (int i = 0; i < 600 && got == null; i++) { w.Step(); Thread.Sleep(5); }
        Assert.Equal("hello, Skidvale ✓", got);
    }
}
