/*
 * Races a GET against a real-time limit, with a one-shot Check holding the state of each call.
 * Begin starts the limit routine and then the request, whose continuation reduces the outcome to a
 * flag and a reason and posts them to the engine's dispatcher. Both paths end in Answer, where the
 * first to arrive wins and the later one returns without effect.
 */
using System.Collections;
using Zarvo.Platform;
using Zarvo.Platform.Routines;

namespace Zarvo.Core.Utils;

/// <summary>
/// Asks whether the internet is reachable by a GET to the configured address. Every check answers its
/// caller exactly once, on the main thread: true when the request completes with a success status,
/// false when it fails or when the time limit passes first.
/// </summary>
public sealed class NetworkExtension
{
    private readonly HttpClient m_client;
    private readonly ReachabilitySettings m_settings;
    private readonly Engine m_engine;

    public NetworkExtension(HttpClient client, ReachabilitySettings settings, Engine engine)
    {
        m_client = client;
        m_settings = settings;
        m_engine = engine;
    }

    /// <summary>Call on the main thread.</summary>
    public void CheckInternetConnection(Action<bool> action)
    {
        var check = new Check(this, action);
        check.Begin();
    }

    private sealed class Check
    {
        private readonly NetworkExtension m_owner;
        private readonly Action<bool> m_action;
        private readonly CancellationTokenSource m_cancel = new();
        private Routine? m_timer;
        /// <summary>
        /// Read and written only in Answer, which runs on the main thread, so it needs no lock.
        /// </summary>
        private bool m_answered;

        public Check(NetworkExtension owner, Action<bool> action)
        {
            m_owner = owner;
            m_action = action;
        }

        public void Begin()
        {
            // Started before the request, so a GET that throws at once finds a timer to stop in
            // Answer.
            m_timer = m_owner.m_engine.Routines.Start(TimeLimit());
            Task<HttpResponseMessage> request;
            try
            {
                // Completes once the headers are in; the status decides the answer, so the body is
                // not waited for.
                request = m_owner.m_client.GetAsync(m_owner.m_settings.ProbeAddress, HttpCompletionOption.ResponseHeadersRead, m_cancel.Token);
            }
            catch (Exception e)
            {
                Answer(false, e.Message);
                return;
            }

            // The answer arrives on a worker thread; the caller hears it on the main thread.
            request.ContinueWith(
                t =>
                {
                    var (ok, reason) = Outcome(t);
                    m_owner.m_engine.Dispatcher.Post(() => Answer(ok, reason));
                },
                CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default);
        }

        private static (bool Ok, string? Reason) Outcome(Task<HttpResponseMessage> t)
        {
            if (t.IsCanceled)
            {
                return (false, "cancelled");
            }

            if (t.IsFaulted)
            {
                return (false, t.Exception?.GetBaseException().Message);
            }

            // Disposing releases the connection, since the body was never read.
            using var response = t.Result;
            return response.IsSuccessStatusCode ? (true, null) : (false, $"status {(int)response.StatusCode}");
        }

        private IEnumerator TimeLimit()
        {
            yield return new WaitForSecondsRealtime(m_owner.m_settings.TimeoutSeconds);
            Answer(false, $"no answer within {m_owner.m_settings.TimeoutSeconds} s");
        }

        private void Answer(bool reachable, string? reason)
        {
            if (m_answered)
            {
                return;
            }

            // Set before the cancel and the callback, so whatever they trigger finds the check
            // already answered.
            m_answered = true;
            m_timer?.Stop();
            // After a time-out this aborts the pending request; its continuation still posts an
            // answer, which the flag drops.
            m_cancel.Cancel();
            m_cancel.Dispose();
            if (!reachable)
            {
                m_owner.m_engine.Log.Warning($"Internet reachability probe to {m_owner.m_settings.ProbeAddress} failed: {reason}");
            }

            try
            {
                // An exception from the caller's action is logged below and does not reach the
                // dispatcher or the routine.
                m_action(reachable);
            }
            catch (Exception e)
            {
                m_owner.m_engine.Log.Error($"Internet reachability callback failed: {e}");
            }
        }
    }
}
