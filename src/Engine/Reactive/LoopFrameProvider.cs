using System.Collections.Concurrent;
using R3;

namespace Engine;

/// <summary>A reactive frame provider advanced by the game loop: once per frame or once per physics step.</summary>
public sealed class LoopFrameProvider : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> items = [];
    private readonly ConcurrentQueue<IFrameRunnerWorkItem> added = new(); // registrations may arrive mid-tick or off-thread
    private long frame;

    public override long GetFrameCount() => frame;

    public override void Register(IFrameRunnerWorkItem callback) => added.Enqueue(callback);

    public int Count => items.Count + added.Count;

    internal void Tick()
    {
        while (added.TryDequeue(out var item)) items.Add(item);
        var write = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            bool keep;
            try { keep = item.MoveNext(frame); }
            catch (Exception e)
            {
                Debug.LogException(e);
                keep = false;
            }
            if (keep) items[write++] = item;
        }
        if (write < items.Count) items.RemoveRange(write, items.Count - write);
        frame++;
    }
}
