using System.Collections.Concurrent;
using Engine;

namespace Platform.Android;

/// <summary>
/// The Android UI thread: a thread of its own that runs posted work in order, so work handed to
/// it completes after the caller has moved on. Lives for the rest of the process once started.
/// </summary>
internal static class AndroidUiThread
{
    private static readonly BlockingCollection<AndroidJavaRunnable> queue = [];
    private static readonly Lock gate = new();
    private static Thread? thread;

    public static void Post(AndroidJavaRunnable work)
    {
        lock (gate)
        {
            if (thread == null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "Android UI thread" };
                thread.Start();
            }
        }
        queue.Add(work);
    }

    private static void Run()
    {
        foreach (var work in queue.GetConsumingEnumerable())
        {
            // the engine's console is safe from any thread; one failed task must not stop the thread
            try { work(); }
            catch (Exception e) { Debug.LogException(e, "Android UI thread"); }
        }
    }
}
