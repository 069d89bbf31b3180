namespace Farlane.Engine;

/// <summary>
/// Runs a game's file writes (each a whole safe write, flushed to the disk) off the game thread, one at a
/// time and in the order they were asked for, on a pool thread that is released when there is nothing left
/// to write. A frame only queues a write; the game's end waits for the queue with a bounded wait, as it
/// waits for the preferences. What a write finds wrong is the job's to keep: nothing escapes the pool thread.
/// </summary>
public sealed class FileWriter : IThreadPoolWorkItem
{
    private readonly object _gate = new();
    private readonly Queue<Action> _jobs = new();
    private bool _running;

    /// <summary>Runs on the writer's thread before each job (tests slow the disk down or hold it).</summary>
    public Action? BeforeWrite { get; set; }

    /// <summary>Whether a job is under way or waiting.</summary>
    public bool Busy
    {
        get
        {
            lock (_gate)
            {
                return _running;
            }
        }
    }

    /// <summary>Queues a job and wakes the writer.</summary>
    public void Enqueue(Action job)
    {
        lock (_gate)
        {
            _jobs.Enqueue(job);
            if (!_running)
            {
                _running = true;
                ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            }
        }
    }

    /// <summary>Waits until every job queued so far is done, or the time is up; returns whether they are done.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)Math.Max(0, timeout.TotalMilliseconds);
        lock (_gate)
        {
            while (_running)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left)))
                {
                    return !_running;
                }
            }

            return true;
        }
    }

    public void Execute()
    {
        while (true)
        {
            Action job;
            lock (_gate)
            {
                if (_jobs.Count == 0)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }

                job = _jobs.Dequeue();
            }

            try
            {
                BeforeWrite?.Invoke();
                job();
            }
            catch (Exception)
            {
                // A job reports its own failures; one that slips through must not take the process down, and
                // the jobs after it still run.
            }
        }
    }
}
