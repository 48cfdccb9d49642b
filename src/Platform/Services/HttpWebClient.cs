/*
 * Fetches a web address in the background and hands the outcome to a WebDownload. Get checks the
 * address, starts Run without awaiting it and returns the download at once, so the caller learns
 * the result from that object. Run sends the request, lets ReadCapped collect the body, and passes
 * Finish either the bytes or a failure text. All requests share one HttpClient, which lives until
 * Dispose.
 */
using System.Net;
using System.Net.Http.Headers;

namespace ConcreteCrown.Platform.Services;

/// <summary>
/// The web client over <see cref="HttpClient"/>: http and https only, a 10 s limit on the whole
/// request, at most three redirects (never from https down to http), and a cap on the body read
/// as it streams, so a huge or endless answer costs no more than the cap.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient client;
    private readonly TimeSpan timeout;

    public HttpWebClient(TimeSpan? timeout = null)
    {
        this.timeout = timeout ?? DefaultTimeout;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 3,
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
            ConnectTimeout = this.timeout,
            UseCookies = false,
        };
        // The client's own timeout is off because, with ResponseHeadersRead, it would stop
        // counting once the headers arrive; the token in Run covers the body as well.
        client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("ConcreteCrown", "1.0"));
    }

    public WebDownload Get(string address, long maxBytes)
    {
        // A null address becomes an empty text, which fails to parse and gives a failed download
        // rather than an exception.
        if (!Uri.TryCreate((address ?? string.Empty).Trim(), UriKind.Absolute, out Uri? uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return WebDownload.Failed(address ?? string.Empty, "only absolute http and https addresses are fetched");
        }
        var download = new WebDownload(uri.ToString());
        _ = Run(download, uri, maxBytes);
        return download;
    }

    public void Dispose() => client.Dispose();

    private async Task Run(WebDownload download, Uri uri, long maxBytes)
    {
        byte[]? body = null;
        string? failure = null;
        // Links the caller's cancellation with the time limit, so whichever comes first stops both
        // the request and the body read.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(download.Token);
        limit.CancelAfter(timeout);
        try
        {
            using HttpResponseMessage response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                failure = $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}";
            }
            else if (response.Content.Headers.ContentLength is long length && length > maxBytes)
            {
                failure = $"the answer is {length} bytes, over the limit of {maxBytes}";
            }
            else
            {
                // Answers that declare no length get here too, so the bytes are counted again
                // while reading.
                body = await ReadCapped(response, maxBytes, limit.Token).ConfigureAwait(false);
                if (body is null) failure = $"the answer is over the limit of {maxBytes} bytes";
            }
        }
        catch (OperationCanceledException)
        {
            // Cancelling and running out of time raise the same exception; the download's own
            // token tells them apart.
            failure = download.Token.IsCancellationRequested ? "cancelled" : $"no answer within {timeout.TotalSeconds:0} s";
        }
        catch (HttpRequestException ex)
        {
            failure = ex.Message;
        }
        catch (IOException ex)
        {
            failure = ex.Message;
        }
        download.Finish(body, failure);
    }

    private static async Task<byte[]?> ReadCapped(HttpResponseMessage response, long maxBytes, CancellationToken token)
    {
        await using Stream stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0) return buffer.ToArray();
            // Checked before writing, so the buffer never passes the cap. A body of exactly
            // maxBytes is accepted: with 20000, reads of 16384 and 3616 pass, and one byte more
            // returns null.
            if (buffer.Length + read > maxBytes) return null;
            buffer.Write(chunk, 0, read);
        }
    }
}
