using R3;

namespace Zandor.Desktop;

/// <summary>
/// The reactive library's generic operators as the boot and the first stage use them (a value
/// watched every frame, a per-frame stream filtered by its owner, a subject of objects filtered and
/// mapped, all ended by another stream), run for a few frames off the main thread on a frame
/// provider of their own. Their code is made per kind of value (one kind for every class), so
/// preparing methods cannot reach it; the real subscriptions find it compiled.
/// </summary>
public static class ReactiveRehearsal
{
    public static void Run()
    {
        var frames = new FakeFrameProvider();
        var ended = new Subject<Unit>();
        var watched = new Watched();
        using var objects = new Subject<Watched>();
        using var subscriptions = new CompositeDisposable
        {
            objects.Where(static w => w.On).Select(static w => w).TakeUntil(ended).Subscribe(watched, static (w, _) => w.Seen++),
            Watch(watched, static w => w.Count, frames, ended),
            Watch(watched, static w => w.On, frames, ended),
            Watch(watched, static w => w.State, frames, ended),
            Observable.EveryUpdate(frames).Where(watched, static (_, w) => w.On).TakeUntil(ended)
                .Subscribe(watched, static (_, w) => w.Count++),
        };
        for (var i = 0; i < 3; i++)
        {
            watched.On = i > 0;
            watched.State = (GameState)i;
            frames.Advance();
            objects.OnNext(watched);
        }
        ended.OnNext(Unit.Default);
    }

    private static IDisposable Watch<T>(Watched watched, Func<Watched, T> selector, FrameProvider frames, Observable<Unit> ended) =>
        Observable.EveryValueChanged(watched, selector, frames).TakeUntil(ended).Subscribe(watched, static (_, w) => w.Seen++);

    private sealed class Watched
    {
        public int Count;
        public int Seen;
        public bool On;
        public GameState State;
    }
}
