namespace Grelvo.Platform.Services;

/// <summary>
/// A GET, or a POST when it has a body. It travels on a worker, but is used and changes on the main thread only.
/// </summary>
public sealed class HttpRequest(Uri url, byte[]? body = null) : IDisposable
{
    private CancellationTokenSource? mFlight;
    private bool mIsDisposed;

    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>For the whole exchange, the connection included.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>Runs when a send has reached its final state, unless it was aborted. It may send again.</summary>
    public Action<HttpRequest, HttpResponse?>? Completed { get; set; }

    /// <summary>Belongs to the sender.</summary>
    public object? Tag { get; set; }

    public HttpState State { get; private set; }

    public bool IsFinal => State >= HttpState.Finished;

    /// <summary>Set in the state <see cref="HttpState.Finished"/>.</summary>
    public HttpResponse? Response { get; private set; }

    /// <summary>Set in the state <see cref="HttpState.Error"/>.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>Sends the request, or sends it again once it has ended.</summary>
    public void Send()
    {
        ObjectDisposedException.ThrowIf(mIsDisposed, this);
        if (State == HttpState.InFlight)
            throw new InvalidOperationException("The request is already in flight.");

        (State, Response, Failure) = (HttpState.InFlight, null, null);
        mFlight = new CancellationTokenSource(Timeout);
        CancellationToken abort = mFlight.Token;
        _ = Task.Run(async () =>
        {
            Outcome outcome = await TravelAsync(abort).ConfigureAwait(false);
            MainThread.Post(() => Land(outcome));
        });
    }

    /// <summary>Aborts a send that is in flight. What has arrived stays readable.</summary>
    public void Dispose()
    {
        mIsDisposed = true;
        if (State != HttpState.InFlight)
            return;
        State = HttpState.Aborted;
        mFlight!.Cancel();
    }

    private async Task<Outcome> TravelAsync(CancellationToken abort)
    {
        try
        {
            return new Outcome(HttpState.Finished,
                await HttpTransport.ExchangeAsync(url, body, ConnectTimeout, abort).ConfigureAwait(false));
        }
        catch (Exception) when (abort.IsCancellationRequested)
        {
            return new Outcome(HttpState.TimedOut);
        }
        catch (HttpRequestException failure) when (failure.InnerException is TimeoutException)
        {
            return new Outcome(HttpState.ConnectionTimedOut);
        }
        catch (Exception failure)
        {
            return new Outcome(HttpState.Error, Failure: failure);
        }
    }

    private void Land(Outcome outcome)
    {
        mFlight!.Dispose();
        if (mIsDisposed)
            return;
        (State, Response, Failure) = outcome;
        Completed?.Invoke(this, Response);
    }

    private sealed record Outcome(HttpState State, HttpResponse? Response = null, Exception? Failure = null);
}
