/*
 * Drives PromoFetch against servers that misbehave and checks that each request ends with a clear
 * error, or with a readable feed where the input is merely odd. Reply turns a case name into a
 * server answer, a PromoServer plays it, and Wait polls the fetch until it is done so the test can
 * read error, feed and texture. The last tests skip the network and call the header check and the
 * feed parser directly.
 */
using System.Diagnostics;
using System.Text;
using Skidvale.Game.CrossPromo;

namespace Skidvale.Tests.Game.CrossPromo;

/// <summary>Hostile and broken servers, each on 127.0.0.1 started by the test.</summary>
public class NetworkSafetyTests
{
    /// <summary>
    /// Polls in real time, since no game frames run here. The 15 s cap turns a request that hangs
    /// into a failed test rather than a stuck run.
    /// </summary>
    private static PromoFetch Wait(PromoFetch f)
    {
        var sw = Stopwatch.StartNew();
        while (!f.isDone && sw.Elapsed < TimeSpan.FromSeconds(15)) Thread.Sleep(5);
        Assert.True(f.isDone, "the request never ended");
        return f;
    }

    /// <summary>
    /// The hop cases keep no counter: each redirect adds one slash to the path, and its length
    /// tells how far the client has come. For 3 hops, /ad/1.json and the paths with one and two
    /// slashes redirect, and the path with three slashes gets the feed.
    /// </summary>
    private static PromoReply Reply(string kind, string path) => kind switch
    {
        "deep" => PromoReply.Text(200, "{\"slots\":" + new string('[', 200) + new string(']', 200) + "}"),
        "huge feed" => PromoReply.Text(200, "{\"slots\":[],\"pad\":\"" + new string('x', 300 * 1024) + "\"}"),
        "huge image" => new PromoReply(200, "image/png", new byte[3 * 1024 * 1024]),
        "slow" => PromoReply.Text(200, "{\"slots\":[]}") with { Delay = TimeSpan.FromSeconds(4) },
        "silent" => new PromoReply(200, "", []) { Silent = true },
        "trickle" => PromoReply.Text(200, "{\"slots\":[]," + new string(' ', 2000) + "}") with { Trickle = TimeSpan.FromMilliseconds(40) },
        "failing" => PromoReply.Text(500, "down"),
        "not json" => PromoReply.Text(200, "<html>"),
        "loop" => PromoReply.Redirect("/ad/1.json"),
        "to file" => PromoReply.Redirect("file:///etc/passwd"),
        "to ftp" => PromoReply.Redirect("ftp://127.0.0.1/x"),
        "3 hops" => path.Length < "/ad/1.json///".Length ? PromoReply.Redirect(path + "/") : PromoReply.Text(200, "{\"slots\":[]}"),
        "4 hops" => path.Length < "/ad/1.json////".Length ? PromoReply.Redirect(path + "/") : PromoReply.Text(200, "{\"slots\":[]}"),
        "60000 png" => new PromoReply(200, "image/png", CacheTests.HugeHeader(PromoRig.Png(40, 40))),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// The last column counts the requests the server saw. Three redirects are followed, so loop
    /// and 4 hops stop after 1 + 3 = 4 requests, while a redirect to file or ftp is refused with
    /// just the first one sent.
    /// </summary>
    [Theory]
    [InlineData("deep", false, "bad JSON", 1)]
    [InlineData("not json", false, "bad JSON", 1)]
    [InlineData("huge feed", false, "response too large", 1)]
    [InlineData("huge image", true, "response too large", 1)]
    [InlineData("slow", false, "timed out", 1)]
    [InlineData("silent", false, "timed out", 1)]
    [InlineData("trickle", false, "timed out", 1)]
    [InlineData("failing", false, "HTTP 500", 1)]
    [InlineData("loop", false, "too many redirects", 4)]
    [InlineData("4 hops", false, "too many redirects", 4)]
    [InlineData("to file", false, "refused address", 1)]
    [InlineData("to ftp", false, "refused address", 1)]
    [InlineData("60000 png", true, "image too large (60000x60000)", 1)]
    public void HostileServer_RequestEndsWithAnError(string kind, bool image, string error, int requests)
    {
        var saved = PromoFetch.Timeout;
        // One second is well below the 4 s delay of the slow case. Timeout is static and shared
        // between fetches, so the old value must come back in finally.
        PromoFetch.Timeout = TimeSpan.FromSeconds(1);
        var dir = Path.Combine(Path.GetTempPath(), "skidvale-net-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var server = new PromoServer(p => Reply(kind, p));
            // The test does not create this folder itself; a rejected image must leave no file at
            // that path, and the cleanup allows for the folder being absent.
            var saveAs = Path.Combine(dir, "x_1.png");
            var f = Wait(image ? PromoFetch.Image(server.BaseUrl + "/ad/1.json", saveAs) : PromoFetch.Feed(server.BaseUrl + "/ad/1.json"));
            Assert.NotNull(f.error);
            Assert.Contains(error, f.error);
            Assert.Null(f.feed);
            Assert.Null(f.texture);
            Assert.False(File.Exists(saveAs));
            Assert.Equal(requests, server.RequestsSoFar().Length);
        }
        finally
        {
            PromoFetch.Timeout = saved;
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ThreeRedirects_AreFollowed()
    {
        using var server = new PromoServer(p => Reply("3 hops", p));
        var f = Wait(PromoFetch.Feed(server.BaseUrl + "/ad/1.json"));
        Assert.Null(f.error);
        Assert.Empty(f.feed!.slots);
        // Four requests are three redirects plus the final answer, the longest chain that still
        // succeeds.
        Assert.Equal(4, server.RequestsSoFar().Length);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/ad/1.json")]
    [InlineData("http://user:pw@127.0.0.1/ad/1.json")]
    [InlineData("/ad/1.json")]
    [InlineData("")]
    public void NonWebFeedAddress_IsNeverRequested(string url)
    {
        // No server is started, so the error has to come from the address check itself: wrong
        // scheme, embedded user name, relative path and empty text share one message.
        var f = Wait(PromoFetch.Feed(url));
        Assert.Equal("not an http(s) address", f.error);
    }

    [Theory]
    // a JPEG whose frame header claims 60000×60000, and one of 300×200
    [InlineData(60000, 60000, "image too large")]
    [InlineData(300, 200, "image unreadable")]
    public void JpegHeader_IsCheckedBeforeDecoding(int w, int h, string error)
    {
        // Height comes before width, high byte first: 300×200 is written as 00 C8 01 2C. The
        // remaining bytes hold no picture, so a size that passes the limit still fails, with image
        // unreadable.
        byte[] jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x04, 0x4A, 0x46, 0xFF, 0xC0, 0x00, 0x11, 0x08, (byte)(h >> 8), (byte)h, (byte)(w >> 8), (byte)w, 0x03, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        Assert.Equal((w, h), ImageHeader.Size(jpeg));
        var e = Assert.Throws<PromoException>(() => PromoFetch.DecodeChecked(jpeg));
        Assert.Contains(error, e.Message);
    }

    [Fact]
    public void Feed_MissingValuesAndOddEntries_ReadSafely()
    {
        // The numeric adurl and the missing imgurl of s11 both read as empty text, and the entries
        // 7 and x, which are not objects, are left out.
        var doc = PromoFetch.ParseFeed(Encoding.UTF8.GetBytes("{\"slots\":[{\"slotid\":\"s11\",\"adurl\":5},7,\"x\",{\"slotid\":\"s12\",\"adurl\":\"a\",\"imgurl\":\"b\"}]}"));
        Assert.Equal([new FeedSlot("s11", "", ""), new FeedSlot("s12", "a", "b")], doc.slots);
        // An array at the top level gives an empty slot list rather than an exception.
        Assert.Empty(PromoFetch.ParseFeed("[1,2]"u8.ToArray()).slots);
    }
}
