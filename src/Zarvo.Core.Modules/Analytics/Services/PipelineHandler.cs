using System.Net;
using Polly;
using Polly.Retry;
using Polly.Timeout;

namespace Zarvo.Analytics.Services;

/// <summary>
/// Sends each request through a resilience pipeline: what the pipeline runs is the rest of the handler chain,
/// so a retry re-sends the very same request (and body) below it.
/// </summary>
public sealed class PipelineHandler : DelegatingHandler
{
    private readonly ResiliencePipeline<HttpResponseMessage> m_pipeline;

    public PipelineHandler(ResiliencePipeline<HttpResponseMessage> pipeline) => m_pipeline = pipeline;

    /// <summary>
    /// Retries what is worth retrying on an outside service: no connection, an attempt out of time, 408, 429 and 5xx;
    /// not a refused certificate, which the next second will not mend.
    /// A Retry-After on the answer sets the wait; otherwise it grows exponentially from <paramref name="delay"/>.
    /// </summary>
    public static RetryStrategyOptions<HttpResponseMessage> TransientRetry(int attempts, TimeSpan delay, TimeSpan maxDelay, bool jitter, TimeProvider time) => new()
    {
        MaxRetryAttempts = attempts,
        BackoffType = DelayBackoffType.Exponential,
        UseJitter = jitter,
        Delay = delay,
        MaxDelay = maxDelay,
        ShouldHandle = static args => ValueTask.FromResult(IsTransient(args.Outcome)),
        DelayGenerator = args => ValueTask.FromResult(RetryAfter(args.Outcome.Result, time)),
    };

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var context = ResilienceContextPool.Shared.Get(cancellationToken);
        try
        {
            var outcome = await m_pipeline.ExecuteOutcomeAsync(
                static async (context, state) =>
                {
                    try
                    {
                        return Outcome.FromResult(await state.Handler.SendBelowAsync(state.Request, context.CancellationToken).ConfigureAwait(context.ContinueOnCapturedContext));
                    }
                    catch (Exception e)
                    {
                        return Outcome.FromException<HttpResponseMessage>(e);
                    }
                },
                context,
                (Handler: this, Request: request)).ConfigureAwait(false);
            outcome.ThrowIfException();
            return outcome.Result!;
        }
        finally
        {
            ResilienceContextPool.Shared.Return(context);
        }
    }

    private Task<HttpResponseMessage> SendBelowAsync(HttpRequestMessage request, CancellationToken cancellationToken) => base.SendAsync(request, cancellationToken);

    private static bool IsTransient(Outcome<HttpResponseMessage> outcome) => outcome switch
    {
        { Exception: HttpRequestException { HttpRequestError: HttpRequestError.SecureConnectionError } } => false,
        { Exception: HttpRequestException or TimeoutRejectedException } => true,
        { Result: { } answer } => answer.StatusCode is HttpStatusCode.RequestTimeout or HttpStatusCode.TooManyRequests || (int)answer.StatusCode >= 500,
        _ => false,
    };

    // Null lets the strategy compute its own back-off.
    private static TimeSpan? RetryAfter(HttpResponseMessage? answer, TimeProvider time)
    {
        var header = answer?.Headers.RetryAfter;
        if (header?.Delta is { } delta)
        {
            return delta > TimeSpan.Zero ? delta : TimeSpan.Zero;
        }

        if (header?.Date is { } date)
        {
            var wait = date - time.GetUtcNow();
            return wait > TimeSpan.Zero ? wait : TimeSpan.Zero;
        }

        return null;
    }
}
