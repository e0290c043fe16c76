/*
 * Checks how the engine deals with the machine around it: stored preferences, the log file, the
 * lock on the data folder, outgoing links and web requests. The tests use real files under the
 * temp folder and a small HTTP server on loopback. Preference tests share one pattern: write a
 * known store, harm or replace files on disk, then build a new PreferenceStore, whose constructor
 * does the loading and repair being judged. Log and Links.Opener are static state, so constructors
 * and Dispose methods set and clear them around the tests.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using WebRequest = Skidvale.Engine.WebRequest;

namespace Skidvale.Tests.Engine.Platform;

/// <summary>
/// xUnit builds a new instance for each test case, theory rows included, so every case starts with
/// an empty folder of its own and no store file.
/// </summary>
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skv-prefs-" + Guid.NewGuid().ToString("N"));
    private string File0 => Path.Combine(dir, "prefs.txt");

    /// <summary>
    /// Clearing the recent lines matters because Log.Saw searches static state; a message left by
    /// an earlier test could otherwise satisfy an assertion here.
    /// </summary>
    public PreferenceStoreTests() { Directory.CreateDirectory(dir); Log.Console = false; Log.ClearRecent(); }
    /// <summary>
    /// A failed clean-up is swallowed so that a leftover temp folder does not turn a passing test
    /// into a failing one.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    /// <summary>
    /// Writes the baseline the other tests damage. "Coins" and "coins" differ just in case and must
    /// stay two entries, while the tab, backslash and newline in "Name" would break a
    /// tab-separated, line-based file unless they were escaped. The live store is returned for
    /// tests that go on to save again.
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
        // Compared without tolerance: the text written for 1e-7f has to parse back to the very
        // same float, which a fixed number of decimals would not give.
        Assert.Equal(1e-7f, r.GetFloat("Tiny"));
        Assert.Equal("Ann\tB\\C\nline2 ü✓", r.GetString("Name"));
        Assert.True(r.HasKey("key with\ttab"));
        // A finished save leaves no temp file behind; a later load would otherwise find one and
        // have to judge it.
        Assert.False(File.Exists(File0 + ".tmp"));
    }

    [Fact]
    public void OlderFileWithoutLineChecks_LoadsClean()
    {
        // The plain layout is a header, one type, key and value per line separated by tabs, and a
        // closing "end". These lines carry no check, and its absence must not be reported as
        // damage.
        File.WriteAllText(File0, "skidvale-prefs 1\ni\tCoins\t1250\nf\tkm\t2.5\ns\tName\tAnn\nend\n");
        var r = new PreferenceStore(File0);
        Assert.Empty(r.LoadProblems);
        Assert.Equal(1250, r.GetInt("Coins"));
        Assert.Equal(2.5f, r.GetFloat("km"));
        Assert.Equal("Ann", r.GetString("Name"));
    }

    [Fact]
    public void Reads_MissingOrOtherType_GiveTheDefaultOfThatRead()
    {
        Saved();
        var r = new PreferenceStore(File0);
        Assert.Equal(0, r.GetInt("Nope"));
        Assert.Equal(5, r.GetInt("Nope", 5));
        // "Volume" exists but holds a float, so the integer read falls back to 9 and does not
        // round 0.35. The next line is the reverse case: an integer 1250 is not widened to a
        // float.
        Assert.Equal(9, r.GetInt("Volume", 9));
        Assert.Equal(2.5f, r.GetFloat("Coins", 2.5f));
        Assert.Equal("x", r.GetString("Coins", "x"));
        Assert.Equal("", r.GetString("Nope"));
    }

    [Fact]
    public void CrashBeforeRename_LeftoverGarbageTemp_LastSavedValuesKept()
    {
        Saved();
        // Stands for a crash while the temp file was still being written: the main file is whole,
        // so the load must ignore the garbage and also remove it.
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
        // The move leaves a complete temp file and no main file, the state between the end of
        // writing and the rename. Here the temp file holds the sole copy of the values and must be
        // used.
        File.Move(File0, File0 + ".tmp");
        var r = new PreferenceStore(File0);
        Assert.Equal(1250, r.GetInt("Coins"));
    }

    /// <summary>Two saves: the backup holds the first (Coins 1000, Volume 0.25), the store the second.</summary>
    private void SavedTwice()
    {
        // Saved() has already written once, so the two saves below are the second and third on
        // disk. The last one pushes the values 1000 and 0.25 into the backup, which makes it
        // visible later which file a value came from.
        var s = Saved();
        s.SetInt("Coins", 1000);
        s.SetFloat("Volume", 0.25f);
        s.Save();
        s.SetInt("Coins", 1250);
        s.SetFloat("Volume", 0.35f);
        s.Save();
    }

    // each damage keeps what was good: from the store when its line survived, else from the backup
    [Theory]
    [InlineData("truncated", 1250, 0.25f, "cut short")]
    [InlineData("one bad line", 1000, 0.35f, "line 2 dropped (not a whole number)")]
    [InlineData("out of range", 1000, 0.35f, "whole number out of range")]
    [InlineData("flipped bytes", 1000, 0.35f, "unknown type")]
    [InlineData("flipped digit", 1000, 0.35f, "check does not match")]
    [InlineData("wrong types", 1250, 0.25f, "not a whole number")]
    [InlineData("NaN", 1250, 0.25f, "not a finite number")]
    [InlineData("Infinity", 1250, 0.25f, "not a finite number")]
    [InlineData("stray word", 1250, 0.35f, "not type, key and value")]
    [InlineData("huge", 1000, 0.25f, "larger than 1048576")]
    [InlineData("directory", 1000, 0.25f, "it is a directory")]
    [InlineData("empty", 1000, 0.25f, "empty file")]
    public void DamagedStore_LoadsWhatWasGood_SaysWhatItDropped(string damage, int coins, float volume, string said)
    {
        SavedTwice();
        var text = File.ReadAllText(File0);
        // A value of 1250 or 0.35 in the result came from the store, 1000 or 0.25 from the backup.
        // "truncated" cuts nine characters after the start of "Volume", leaving "Volume", a tab
        // and "0.", so that line is lost while Coins before it survives. "flipped digit" still
        // reads as a valid number and is found by the line's check alone. "huge" adds 1,126,400
        // characters, above the limit of 1,048,576, and nothing is taken from the store. Null
        // selects the byte flip below.
        string? broken = damage switch
        {
            "truncated" => text[..(text.IndexOf("Volume", StringComparison.Ordinal) + 9)],
            "one bad line" => text.Replace("1250", "12x0"),
            "out of range" => text.Replace("1250", "99999999999"),
            "flipped bytes" => null,
            "flipped digit" => text.Replace("1250", "1350"),
            "wrong types" => text.Replace("f\tVolume", "i\tVolume"),
            "NaN" => text.Replace("0.35", "NaN"),
            "Infinity" => text.Replace("0.35", "-Infinity"),
            "stray word" => text.Replace("end\n", "oops\nend\n"),
            "huge" => text + new string('#', 1100 * 1024),
            _ => "",
        };
        if (damage == "directory") { File.Delete(File0); Directory.CreateDirectory(File0); }
        else if (broken != null) File.WriteAllText(File0, broken);
        else
        {
            // a bit flipped in the type letter of the Coins line
            var bytes = File.ReadAllBytes(File0);
            // The index counts characters but is used as a byte offset, which holds only while
            // everything before the Coins line is ASCII. Flipping the top bit turns "i" from 0x69
            // into 0xE9, no longer a type letter.
            bytes[text.IndexOf("i\tCoins", StringComparison.Ordinal)] ^= 0x80;
            File.WriteAllBytes(File0, bytes);
        }
        // Has to be read before the store is built, since loading moves the damaged file aside and
        // writes a repaired one in its place.
        var damagedBytes = damage == "directory" ? null : File.ReadAllBytes(File0);

        var r = new PreferenceStore(File0);
        Assert.Equal(coins, r.GetInt("Coins"));
        Assert.Equal(volume, r.GetFloat("Volume"));
        // Name and "coins" are the same in the store and in the backup, so they must come back
        // whichever of the two supplied them.
        Assert.Equal("Ann\tB\\C\nline2 ü✓", r.GetString("Name"));
        Assert.Equal(-7, r.GetInt("coins"));
        // The same reason has to reach both the problem list and the log, so a player's report and
        // a log file tell the same story.
        Assert.Contains(r.LoadProblems, p => p.Contains(said, StringComparison.Ordinal));
        Assert.True(Log.Saw(said));
        Assert.NotNull(r.RecoveryNotice);
        // With a directory in the store's place no repaired file can be put there, so the values
        // are usable in memory while saving stays refused. The checks on the set-aside copy do not
        // apply.
        if (damage == "directory")
        {
            Assert.NotNull(r.CheckWritable());
            Assert.False(r.Save());
            return;
        }
        // the damaged file is kept for a look, and the repaired store is already on disk and clean
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.txt.corrupt-*"));
        Assert.Equal(damagedBytes, File.ReadAllBytes(aside));
        // Nothing here called Save, so a clean second load shows that the repair itself wrote the
        // merged values to disk.
        var again = new PreferenceStore(File0);
        Assert.Empty(again.LoadProblems);
        Assert.Equal(coins, again.GetInt("Coins"));
        Assert.Equal(volume, again.GetFloat("Volume"));
    }

    [Fact]
    public void DamagedStore_NoBackup_KeepsEveryGoodLine_GarbageGivesDefaults()
    {
        Saved();
        // One save has been made, so there is no earlier version to fall back on. Only the Coins
        // line is spoilt: it reads as 0, while the lines around it keep their saved values.
        File.WriteAllText(File0, File.ReadAllText(File0).Replace("1250", "NaN"));
        var r = new PreferenceStore(File0);
        Assert.Equal(0, r.GetInt("Coins"));
        Assert.Equal(0.35f, r.GetFloat("Volume"));
        Assert.Equal(-7, r.GetInt("coins"));

        File.WriteAllBytes(File0, [0x01, 0x02, 0x67, 0xff]);
        // A backup would supply old values in place of the defaults expected below, so it is
        // removed first. File.Delete does not throw when the file is absent.
        File.Delete(File0 + ".bak");
        var g = new PreferenceStore(File0);
        Assert.Equal(0, g.GetInt("coins"));
        Assert.Contains("could not be restored", g.RecoveryNotice);
        Assert.True(Log.Saw("starting from defaults"));
    }

    [Fact]
    public void DamagedTwiceInOneSecond_EachKeptAsideUnderItsOwnName()
    {
        // Three loads follow each other at once, so names built from a time in whole seconds would
        // clash. The contents differ (bad0, bad1, bad2), and three distinct texts at the end prove
        // that no copy overwrote another.
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(File0, "skidvale-prefs 1\ni\tCoins\tbad" + i + "\nend\n");
            _ = new PreferenceStore(File0);
        }
        var aside = Directory.GetFiles(dir, "prefs.txt.corrupt-*");
        Assert.Equal(3, aside.Length);
        Assert.Equal(3, aside.Select(File.ReadAllText).Distinct().Count());
    }

    [Fact]
    public void NonFiniteFloats_AreRefused_TheOldValueStays()
    {
        var s = new PreferenceStore(File0);
        s.SetFloat("km", 12.5f);
        // NaN and infinity are dropped at the setter and logged, without an exception. The file
        // format could not bring them back, as the loader rejects values that are not finite.
        s.SetFloat("km", float.NaN);
        s.SetFloat("km", float.PositiveInfinity);
        Assert.Equal(12.5f, s.GetFloat("km"));
        Assert.True(Log.Saw("refused to store NaN"));
    }

    [Fact]
    public void FullDisk_SaveFailsAndSaysWhy_StoreUntouched_LaterSaveWorks()
    {
        // The device exists on Linux; elsewhere the test returns early and counts as passed
        // without checking anything.
        if (!File.Exists("/dev/full")) return;
        Saved();
        var before = File.ReadAllText(File0);
        // The store must be built before the link is made, because loading clears away a leftover
        // temp file and would take the link with it.
        var s = new PreferenceStore(File0);
        s.SetInt("Coins", 5);
        // the temp file lands on a device that is always full
        File.CreateSymbolicLink(File0 + ".tmp", "/dev/full");
        Assert.False(s.Save());
        Assert.NotNull(s.SaveProblem);
        // Dirty stays set after the failure, so the change to 5 is still waiting and a later save
        // has something to write.
        Assert.True(s.Dirty);
        Assert.True(Log.Saw("progress cannot be saved"));
        Assert.Equal(before, File.ReadAllText(File0));
        // The test does not remove the link itself. Success here means the link to the full device
        // no longer stands in the way of the retry.
        Assert.True(s.Save());
        Assert.Null(s.SaveProblem);
        Assert.Equal(5, new PreferenceStore(File0).GetInt("Coins"));
    }

    [Fact]
    public void Save_StoreOverTheSizeCap_RefusedOldFileKept()
    {
        var s = Saved();
        // The value alone has as many characters as the file may have bytes, so the header and the
        // other entries push the total over the cap. The refusal must come before the old file is
        // touched, as the reload below shows.
        s.SetString("Huge", new string('x', (int)PreferenceStore.MaxFileBytes));
        Assert.False(s.Save());
        Assert.Contains("more than", s.SaveProblem);
        Assert.Equal(1250, new PreferenceStore(File0).GetInt("Coins"));
    }

    [Theory]
    [InlineData("store is a directory")]
    [InlineData("folder is a file")]
    public void CheckWritable_UnusablePlaces_SayWhy(string place)
    {
        // Two ways a path can be unusable: the store's own name is taken by a directory, or its
        // parent "folder" is a regular file, so nothing can be created beneath it.
        string store = File0;
        if (place == "store is a directory") Directory.CreateDirectory(File0);
        else { File.WriteAllText(Path.Combine(dir, "afile"), "x"); store = Path.Combine(dir, "afile", "prefs.txt"); }
        var s = new PreferenceStore(store);
        Assert.NotNull(s.CheckWritable());
        s.SetInt("Coins", 1);
        Assert.False(s.Save());
        Assert.True(Log.Saw("progress cannot be saved"));
    }
}

public sealed class LogFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skv-log-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The log is closed first because it is static and would stay open into the next test, and
    /// because Windows does not delete a folder holding an open file.
    /// </summary>
    public void Dispose() { Log.CloseFile(); try { Directory.Delete(dir, true); } catch { } }

    [Fact]
    public void LogFile_RotatesAtOneMebibyte_KeepingAFew()
    {
        Log.Console = false;
        var file = Path.Combine(dir, "skidvale.log");
        // The folder has not been created at this point, so OpenFile has to make it.
        Log.OpenFile(file);
        var line = new string('x', 1000);
        // 5,500 lines of at least 1,000 characters give over 5.5 million bytes, a little more than
        // five mebibytes. This must be enough to fill all KeptFiles, so raising that constant or
        // RotateBytes means writing more here.
        for (int i = 0; i < 5 * 1100; i++) Log.Info(line);
        Log.CloseFile();
        Assert.True(new FileInfo(file).Length < Log.RotateBytes);
        // A file is rotated after it has reached the limit, not before, so a kept file runs over
        // by at most the last line. The 2,000 bytes leave room for 1,000 characters and whatever
        // the log puts around them.
        for (int n = 1; n <= Log.KeptFiles; n++) Assert.InRange(new FileInfo(file + "." + n).Length, Log.RotateBytes, Log.RotateBytes + 2000);
        Assert.False(File.Exists(file + "." + (Log.KeptFiles + 1)));
        // a log that cannot be written any more never throws
        Log.OpenFile(file);
        Log.CloseFile();
        // The second close finds no open file and must be harmless, since Dispose closes once more
        // after the test.
        Log.CloseFile();
    }
}

/// <summary>
/// Covers the lock that keeps two running copies off one data folder. The folder is not created
/// beforehand; TryTake has to do that.
/// </summary>
public sealed class DataLockTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skv-lock-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    [Fact]
    public void SecondCopy_IsRefusedWhileTheFirstRuns_FreeOnceItEnds()
    {
        // The block marks the lifetime of the first copy: leaving it disposes the lock. Both
        // attempts come from one process, so the lock must refuse a second holder there too, not
        // just one in another process.
        using (var first = DataLock.TryTake(dir, out _, out _))
        {
            Assert.NotNull(first);
            Assert.Null(DataLock.TryTake(dir, out var why, out bool busy));
            Assert.True(busy);
            Assert.Contains("another copy of Skidvale", why);
        }
        // the file stays behind, as after a crash; it does not hold anyone off
        Assert.True(File.Exists(Path.Combine(dir, DataLock.FileName)));
        // The lock file is still on disk, yet taking the lock succeeds: what counts is a live
        // holder, not the file's presence. Otherwise a crash would shut the player out for good.
        using var next = DataLock.TryTake(dir, out _, out _);
        Assert.NotNull(next);
    }
}

public sealed class LinkTests : IDisposable
{
    private readonly List<string> opened = new();
    /// <summary>
    /// The stub records the address and reports success, so no browser starts. Dispose sets the
    /// static hook back to null, or later tests would go on calling into this instance.
    /// </summary>
    public LinkTests() { Log.Console = false; Log.ClearRecent(); Links.Opener = u => { opened.Add(u); return true; }; }
    public void Dispose() => Links.Opener = null;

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
            // One refusal gives exactly one log line. For the row with a newline in the link, that
            // character must not reach the log, where it would make one entry look like two.
            var line = Assert.Single(Log.Recent, l => l.Contains("refused to open link"));
            Assert.DoesNotContain('\n', line);
        }
    }

    /// <summary>
    /// The host is turned into its ASCII form and the path into percent-encoded UTF-8 (ü becomes
    /// %C3%BC), while the port and the query pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://bücher.example/x?q=1", "https://xn--bcher-kva.example/x?q=1")]
    [InlineData("https://example.com:8443/ü", "https://example.com:8443/%C3%BC")]
    public void Open_NonAsciiHost_ReachesTheOpenerAsPunycode(string url, string handed)
    {
        Assert.True(Links.Open(url));
        Assert.Equal(handed, Assert.Single(opened));
    }

    [Fact]
    public void Open_LinkOverTwoKiB_Refused()
    {
        Assert.True(Links.Open("https://example.com/" + new string('a', Links.MaxLength - 20)));
        Assert.False(Links.Open("https://example.com/" + new string('a', Links.MaxLength)));
        Assert.Single(opened);
    }
}

public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so test runs side by side do not collide.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task server;
    private readonly string baseUrl;
    /// <summary>
    /// Holds all 256 byte values, so a text conversion anywhere on the way would alter the result
    /// and be noticed.
    /// </summary>
    private static readonly byte[] Blob = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();

    public WebRequestTests()
    {
        // The listener has to start before its endpoint is read, because the real port is not
        // known until the socket is bound.
        listener.Start();
        baseUrl = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        server = Task.Run(Serve);
    }

    /// <summary>
    /// Accepts connections until cancelled; cancelling makes the pending accept throw, which ends
    /// the loop. Each connection is answered in its own task that is not awaited, so a slow one
    /// does not hold up the next.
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
                        // Reading a single byte at a time stops right at the blank line that ends
                        // the headers. A read of 0 means the client has closed.
                        var buf = new byte[1];
                        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await s.ReadAsync(buf) > 0) head.Append((char)buf[0]);
                        // The request line "GET /text HTTP/1.1" split at spaces gives "/text" at
                        // index 1. If the client closed without sending anything there is no such
                        // element, and the catch below ends the connection quietly.
                        var path = head.ToString().Split(' ')[1];
                        (int code, byte[] body, bool length) = path switch
                        {
                            "/text" => (200, Encoding.UTF8.GetBytes("hello, Skidvale ✓"), true),
                            "/bytes" => (200, Blob, true),
                            "/big" => (200, new byte[5000], true),
                            "/bigstream" => (200, new byte[5000], false),
                            _ => (404, Encoding.UTF8.GetBytes("nope"), true),
                        };
                        // Without Content-Length the closing of the connection marks the end of
                        // the body. A client can then find out that "/bigstream" is too large only
                        // by counting what arrives.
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
        stop.Cancel();
        listener.Stop();
        try { server.Wait(2000); } catch { }
    }

    /// <summary>
    /// Requests finish on their own while the test thread polls every 5 ms. The deadline of ten
    /// seconds turns a request that hangs into a failure with a message instead of a stalled run.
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
    /// A cap of 0 stands for the overload without a cap. The 5,000 byte answers exceed 1,000 in two
    /// ways: "/big" announces its length, "/bigstream" does not. The 404 answer has a body, "nope",
    /// which must not be offered as a result.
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
            // Uri turns the path into a file: address, the form a local file has to be requested
            // in. The same address is used again after the delete, where text must be empty and
            // not null.
            var ok = Done(WebRequest.Get(new Uri(f).AbsoluteUri));
            Assert.Null(ok.error);
            Assert.Equal("local words", ok.text);
        }
        finally { File.Delete(f); }
        var missing = Done(WebRequest.Get(new Uri(f).AbsoluteUri));
        Assert.NotNull(missing.error);
        Assert.Equal("", missing.text);
    }

    [Theory]
    [InlineData("fifo", "not a regular file (FIFO)")]
    [InlineData("/dev/zero", "not a regular file (character device)")]
    [InlineData("directory", "not a regular file (directory)")]
    [InlineData("bare path", "not a file: address")]
    [InlineData("big", "file too large")]
    public void Get_LocalFile_OnlyRegularFilesUnderTheCap(string what, string error)
    {
        // Windows has neither mkfifo nor /dev/zero, so there the rows pass without checks.
        if (OperatingSystem.IsWindows()) return;
        var d = Path.Combine(Path.GetTempPath(), "skv-web-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        try
        {
            string target = what switch
            {
                "fifo" => Path.Combine(d, "pipe"),
                "/dev/zero" => "/dev/zero",
                "big" => Path.Combine(d, "big.bin"),
                _ => d,
            };
            if (what == "fifo") System.Diagnostics.Process.Start("mkfifo", [target])!.WaitForExit();
            if (what == "big") File.WriteAllBytes(target, new byte[5000]);
            // The bare path names a file that exists and is small, so the refusal can only come
            // from the missing file: scheme.
            var url = what == "bare path" ? Path.Combine(d, "x.txt") : new Uri(target).AbsoluteUri;
            if (what == "bare path") File.WriteAllText(url, "words");
            // a FIFO with no writer would block whoever opens it: the request must end anyway
            var r = Done(WebRequest.Get(url, 1000));
            Assert.Equal(error, r.error);
            Assert.Null(r.bytes);
        }
        finally { Directory.Delete(d, true); }
    }

    [Fact]
    public void Get_YieldedBySequence_ResumesWhenDone()
    {
        // The variable is filled by the callback that TestWorld runs while it is built, so the
        // world must exist before StartCoroutine is called on it.
        Probe p = null!;
        using var w = new TestWorld(() => p = new GameObject("Fetcher").AddComponent<Probe>());
        string? got = null;
        System.Collections.IEnumerator Fetch()
        {
            var r = WebRequest.Get(baseUrl + "/text");
            yield return r;
            got = r.text;
        }
        p.StartCoroutine(Fetch());
        // Up to 600 steps with 5 ms between them give the request about three seconds or more of
        // real time. Stepping alone could use up the tries before the server has answered.
        for (int i = 0; i < 600 && got == null; i++) { w.Step(); Thread.Sleep(5); }
        Assert.Equal("hello, Skidvale ✓", got);
    }
}
