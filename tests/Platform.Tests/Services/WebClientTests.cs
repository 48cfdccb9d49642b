/*
 * Runs HttpWebClient against a loopback server and checks how each WebDownload ends: with the
 * whole body, over the size limit, with an error or cancelled. Each test registers its paths on
 * the server first, then starts requests with Get and waits for them through Await. Get's second
 * argument is the byte limit for the body.
 */
using System.Text;
using ConcreteCrown.Platform.Services;

namespace ConcreteCrown.Platform.Tests.Services;

public sealed class WebClientTests
{
    /// <summary>
    /// Polls every 5 ms until the download is done or the time is up, then asserts that it ended,
    /// so a hung request fails its test instead of blocking the run.
    /// </summary>
    private static WebDownload Await(WebDownload d, int seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!d.IsDone && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.True(d.IsDone, $"the request to {d.Address} did not end");
        return d;
    }

    [Fact]
    public void A_body_within_the_limit_arrives_whole_and_following_a_redirect()
    {
        using var server = new LoopbackHttpServer();
        // The body starts with a byte order mark that the expected text lacks, so Text() has to
        // drop it.
        server.Text("/feed.xml", "\uFEFF<MoreGames/>");
        server.Redirect("/old", "/feed.xml");
        using var client = new HttpWebClient();

        WebDownload direct = Await(client.Get(server.Url("/feed.xml"), 1024));
        WebDownload moved = Await(client.Get(server.Url("/old"), 1024));

        Assert.True(direct.Succeeded, direct.Error);
        Assert.Equal("<MoreGames/>", direct.Text());
        Assert.Equal("<MoreGames/>", moved.Text());
    }

    [Fact]
    public void Answers_over_the_limit_fail_whether_their_length_is_told_or_not()
    {
        using var server = new LoopbackHttpServer();
        byte[] big = Encoding.ASCII.GetBytes(new string('x', 50_000));
        server.Body("/told", big);
        server.Body("/chunked", big, chunked: true);
        server.Endless("/endless");
        using var client = new HttpWebClient();

        foreach (string path in new[] { "/told", "/chunked", "/endless" })
        {
            WebDownload d = Await(client.Get(server.Url(path), 10_000));
            Assert.False(d.Succeeded, path);
            Assert.Contains("limit", d.Error, StringComparison.Ordinal);
            // No part of the body is handed out once the limit is passed.
            Assert.Null(d.Bytes);
        }
    }

    [Fact]
    public void Errors_silence_loops_and_other_schemes_fail_with_a_reason()
    {
        using var server = new LoopbackHttpServer();
        server.Status("/missing", 404, "Not Found");
        server.Silent("/silent");
        // A chain of six hops: /loop0 leads to /loop1, and so on until /loop5 leads to /loop6.
        for (int i = 0; i < 6; i++) server.Redirect($"/loop{i}", $"/loop{i + 1}");
        // Long enough for a loaded machine running the other tests beside this one to answer.
        using var client = new HttpWebClient(TimeSpan.FromSeconds(2));

        Assert.Contains("404", Await(client.Get(server.Url("/missing"), 100)).Error, StringComparison.Ordinal);
        Assert.Contains("no answer", Await(client.Get(server.Url("/silent"), 100)).Error, StringComparison.Ordinal);
        Assert.False(Await(client.Get(server.Url("/loop0"), 100)).Succeeded);
        Assert.False(Await(client.Get("file:///etc/hostname", 100)).Succeeded);
        Assert.False(Await(client.Get("not an address", 100)).Succeeded);
    }

    [Fact]
    public void A_cancelled_request_ends_as_cancelled()
    {
        using var server = new LoopbackHttpServer();
        server.Silent("/silent");
        using var client = new HttpWebClient();

        WebDownload d = client.Get(server.Url("/silent"), 100);
        // Cancelled straight after Get; the server stays silent on this path, so no answer can end
        // the request first.
        d.Cancel();

        Assert.Equal("cancelled", Await(d).Error);
    }
}
