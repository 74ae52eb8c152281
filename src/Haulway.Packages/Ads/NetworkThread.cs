using System.Diagnostics;
using Haulway.Engine;

namespace Haulway.Packages.Ads;

/// <summary>
/// The ad network's own thread and clock. Work is posted with a due time in network seconds; network
/// time moves only through <see cref="Advance"/>, which returns once everything due has run, so a run
/// that advances the clock frame by frame gets the same answers in the same frames every time.
/// Work handed to <see cref="RunNow"/> runs at once, whatever the clock says.
/// </summary>
internal sealed class NetworkThread : IDisposable
{
    readonly object gate = new();
    readonly PriorityQueue<Action, (double Due, long Order)> timed = new();
    readonly Queue<Action> immediate = new();
    readonly Thread thread;
    double now;
    double runningAt;
    long order;
    bool busy;
    bool stopping;

    public NetworkThread(string name)
    {
        thread = new Thread(Loop) { IsBackground = true, Name = name };
        thread.Start();
    }

    /// <summary>Network time in seconds.</summary>
    public double Now
    {
        get
        {
            lock (gate)
            {
                return now;
            }
        }
    }

    public bool IsCurrentThread => Environment.CurrentManagedThreadId == thread.ManagedThreadId;

    public int ManagedThreadId => thread.ManagedThreadId;

    /// <summary>
    /// Runs <paramref name="work"/> on the network thread once the clock has moved <paramref name="delaySeconds"/>
    /// on. Work posted from the network thread counts from the time the posting work was due, so a chain of
    /// delays keeps its spacing however far one <see cref="Advance"/> moves the clock.
    /// </summary>
    public void Post(double delaySeconds, Action work)
    {
        lock (gate)
        {
            var from = IsCurrentThread ? runningAt : now;
            timed.Enqueue(work, (from + Math.Max(0, delaySeconds), order++));
        }
    }

    /// <summary>Runs <paramref name="work"/> on the network thread now and waits until it has run (inline when already on it).</summary>
    public void RunNow(Action work, TimeSpan timeout)
    {
        if (IsCurrentThread)
        {
            work();
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(stopping, this);
            immediate.Enqueue(() =>
            {
                try
                {
                    work();
                }
                catch (Exception e)
                {
                    failure = e;
                }
                finally
                {
                    done.Set();
                }
            });
            Monitor.PulseAll(gate);
        }

        if (!done.Wait(timeout))
        {
            throw new TimeoutException($"the ad network's thread did not run the work within {timeout.TotalSeconds:0.#} s");
        }

        if (failure != null)
        {
            throw new InvalidOperationException($"an ad event handler failed on the network's thread: {failure.Message}", failure);
        }
    }

    /// <summary>
    /// Moves network time on by <paramref name="seconds"/> and waits until every piece of work due by then
    /// has run. Returns false if that took longer than <paramref name="timeout"/>.
    /// </summary>
    public bool Advance(double seconds, TimeSpan timeout)
    {
        var started = Stopwatch.GetTimestamp();
        lock (gate)
        {
            if (seconds > 0)
            {
                now += seconds;
            }

            Monitor.PulseAll(gate);
            while (!stopping && (busy || HasWorkDueLocked()))
            {
                var left = timeout - Stopwatch.GetElapsedTime(started);
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left))
                {
                    return false;
                }
            }
        }

        return true;
    }

    bool HasWorkDueLocked() => immediate.Count > 0 || (timed.TryPeek(out _, out var key) && key.Due <= now);

    void Loop()
    {
        while (true)
        {
            Action work;
            lock (gate)
            {
                while (true)
                {
                    if (stopping)
                    {
                        return;
                    }

                    if (immediate.TryDequeue(out var next))
                    {
                        work = next;
                        runningAt = now;
                        break;
                    }

                    if (timed.TryPeek(out _, out var key) && key.Due <= now)
                    {
                        work = timed.Dequeue();
                        runningAt = key.Due;
                        break;
                    }

                    // Idle: tell whoever advanced the clock that everything due has run.
                    Monitor.PulseAll(gate);
                    Monitor.Wait(gate);
                }

                busy = true;
            }

            try
            {
                work();
            }
            catch (Exception e)
            {
                Engine.Debug.LogError($"ad network: an ad event handler failed: {e}");
            }
            finally
            {
                lock (gate)
                {
                    busy = false;
                }
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }

        if (!IsCurrentThread)
        {
            thread.Join(TimeSpan.FromSeconds(2));
        }
    }
}
