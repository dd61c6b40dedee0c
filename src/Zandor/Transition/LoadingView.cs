using Engine;
using Engine.UI;
using R3;

namespace Zandor;

/// <summary>
/// A small loading indicator: a label of one to three cycling full stops, shown for as long as
/// asked or until hidden.
/// </summary>
public sealed class LoadingView : Component
{
    /// <summary>Seconds between two steps of the dots.</summary>
    public const float StepSeconds = 0.5f;

    private const int MaxPoints = 3;

    /// <summary>The label that shows the dots.</summary>
    public Text? loadingAnimationText;

    /// <summary>
    /// Shows the view and steps the dots at once and then every half second for
    /// <paramref name="loadingTime"/> seconds; then the stream signals once, completes and the view
    /// hides. Nothing is signalled if the view is destroyed first.
    /// </summary>
    public Observable<Unit> ShowLoading(float loadingTime)
    {
        var finished = new Subject<Unit>();
        ShowLoading();
        var count = 1;
        Observable.Timer(TimeSpan.Zero, TimeSpan.FromSeconds(StepSeconds))
            .TakeWhile((_, tick) => 2 * loadingTime > tick)
            .Subscribe(
                _ =>
                {
                    count = count + 1 > MaxPoints ? 1 : count + 1;
                    loadingAnimationText?.Value = GetPointCountToString(count);
                },
                _ =>
                {
                    finished.OnNext(Unit.Default);
                    finished.OnCompleted();
                    HideLoading();
                })
            .AddTo(this);
        return finished.AsObservable();
    }

    public void ShowLoading() => SceneObject.SetActive(true);

    public void HideLoading() => SceneObject.SetActive(false);

    /// <summary><paramref name="count"/> full stops; empty for 0 or less.</summary>
    public static string GetPointCountToString(int count) => count <= 0 ? "" : new string('.', count);
}
