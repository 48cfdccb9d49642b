namespace ConcreteCrown.Platform.Services;

/// <summary>
/// One web request in flight. The request runs off the main thread; game code polls
/// <see cref="IsDone"/> from a timed sequence and then reads the result on the main thread.
/// </summary>
public sealed class WebDownload
{
    private readonly CancellationTokenSource cancel = new();
    private volatile bool done;
    private byte[]? bytes;
    private string? error;

    internal WebDownload(string address) => Address = address;

    public string Address { get; }

    public bool IsDone => done;

    /// <summary>True once done with a body within the limits.</summary>
    public bool Succeeded => done && error is null && bytes is not null;

    /// <summary>Why the request failed, once done; null on success.</summary>
    public string? Error => done ? error : null;

    /// <summary>The body, once done and successful.</summary>
    public byte[]? Bytes => done ? bytes : null;

    internal CancellationToken Token => cancel.Token;

    /// <summary>Stops the request; it ends as failed ("cancelled") if it had not finished.</summary>
    public void Cancel()
    {
        if (done) return;
        try
        {
            cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>The body as UTF-8 text (a byte-order mark is skipped), or null.</summary>
    public string? Text()
    {
        byte[]? b = Bytes;
        if (b is null) return null;
        int start = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(b, start, b.Length - start);
    }

    internal void Finish(byte[]? body, string? failure)
    {
        bytes = failure is null ? body : null;
        error = failure ?? (body is null ? "no body" : null);
        done = true;
        cancel.Dispose();
    }

    /// <summary>A request that is over before it starts (a refused address, no client).</summary>
    public static WebDownload Failed(string address, string failure)
    {
        var d = new WebDownload(address);
        d.Finish(null, failure);
        return d;
    }
}
