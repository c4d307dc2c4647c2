namespace FrostyKitchen.Desktop.Rendering;

/// <summary>How soon a raster is wanted: on the screen now, or for what is about to be shown.</summary>
internal enum Urgency { Now, Soon }

/// <summary>One raster to make off the drawing thread; the drawing thread looks at <see cref="IsDone"/> each frame.</summary>
internal sealed class RasterJob(Func<RasterPixels?> make, Urgency urgency)
{
    private const int Waiting = 0, Done = 1, Abandoned = 2;
    private int state;

    public Urgency Urgency { get; internal set; } = urgency;

    /// <summary>Made, failed or called off; <see cref="Result"/> is final.</summary>
    public bool IsDone => Volatile.Read(ref state) == Done;

    /// <summary>The pixels made; whoever takes them frees them.</summary>
    public RasterPixels? Result { get; private set; }

    /// <summary>Every pixel of the result is opaque (found on the worker, so the drawing thread never scans pixels).</summary>
    public bool Opaque { get; private set; }

    internal LinkedListNode<RasterJob>? Node;

    internal void Run()
    {
        RasterPixels? made = null;
        try
        {
            made = make();
            Opaque = made?.IsOpaque() ?? false;
        }
        finally
        {
            Result = made;
            if (Interlocked.CompareExchange(ref state, Done, Waiting) == Abandoned) Free();
        }
    }

    internal void CallOff() => Interlocked.CompareExchange(ref state, Done, Waiting);

    /// <summary>The result is no longer wanted: pixels already made are freed now, those still being made when they are.</summary>
    public void Abandon()
    {
        if (Interlocked.Exchange(ref state, Abandoned) == Done) Free();
    }

    private void Free()
    {
        Result?.Dispose();
        Result = null;
    }
}

/// <summary>
/// A few threads that make rasters, the most urgent first. Jobs for what is about to be shown wait while
/// <see cref="HoldSoon"/> says the pixels made so far have not yet found room.
/// </summary>
internal sealed class PictureWorkers : IDisposable
{
    private readonly object gate = new();
    private readonly LinkedList<RasterJob> now = new(), soon = new();
    private readonly Thread[] threads;
    private bool stopping;
    private volatile bool holdSoon;

    public PictureWorkers(int count)
    {
        threads = new Thread[Math.Max(1, count)];
        for (int i = 0; i < threads.Length; i++)
        {
            threads[i] = new Thread(Work) { IsBackground = true, Name = "picture worker " + (i + 1) };
            threads[i].Start();
        }
    }

    /// <summary>Workers for this machine: half its cores, from one to four.</summary>
    public static int DefaultCount => Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    public bool HoldSoon
    {
        get => holdSoon;
        set
        {
            if (holdSoon == value) return;
            holdSoon = value;
            if (!value) lock (gate) Monitor.PulseAll(gate);
        }
    }

    /// <summary>Jobs not yet taken by a worker.</summary>
    public int Queued
    {
        get { lock (gate) return now.Count + soon.Count; }
    }

    public void Enqueue(RasterJob job)
    {
        lock (gate)
        {
            job.Node = (job.Urgency == Urgency.Now ? now : soon).AddLast(job);
            Monitor.Pulse(gate);
        }
    }

    /// <summary>A job waiting for later becomes one for now, at the front of the line.</summary>
    public void Hurry(RasterJob job)
    {
        lock (gate)
        {
            if (job.Urgency == Urgency.Now) return;
            job.Urgency = Urgency.Now;
            if (job.Node is not { } node || node.List != soon) return;
            soon.Remove(node);
            now.AddFirst(node);
            Monitor.Pulse(gate);
        }
    }

    /// <summary>Calls off a job no worker has taken yet; one being made runs to its end.</summary>
    public void CallOff(RasterJob job)
    {
        lock (gate)
        {
            if (job.Node is not { List: { } list } node) return;
            list.Remove(node);
            job.CallOff();
        }
    }

    private void Work()
    {
        while (true)
        {
            RasterJob job;
            lock (gate)
            {
                while (!stopping && now.Count == 0 && (soon.Count == 0 || holdSoon)) Monitor.Wait(gate);
                if (stopping) return;
                var list = now.Count > 0 ? now : soon;
                job = list.First!.Value;
                list.RemoveFirst();
            }
            job.Run();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            foreach (var j in now) j.CallOff();
            foreach (var j in soon) j.CallOff();
            now.Clear();
            soon.Clear();
            Monitor.PulseAll(gate);
        }
        // A raster still being made is not waited for: the threads end with the process.
    }
}
