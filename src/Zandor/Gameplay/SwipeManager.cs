using System.Numerics;
using Engine;
using Nimbo;
using R3;

namespace Zandor;

/// <summary>
/// Samples the first touch on every physics step and publishes the finger's movement; the
/// character uses its horizontal direction to push its material towards slime or metal. With no
/// finger down, a material key (<see cref="DesktopKeys"/>) moves as a finger dragged that way
/// would: a press is a stroke of <see cref="KeyStrokeSteps"/> steps, and holding the key goes on.
/// </summary>
public sealed class SwipeManager : SingletonComponent<SwipeManager>
{
    /// <summary>One sampled step of finger movement.</summary>
    public readonly record struct MoveInfo(float Degree, float XDirection, float Speed);

    /// <summary>Steps of movement a material key's press gives: more than a swing from one material to the other takes.</summary>
    public const int KeyStrokeSteps = 12;

    public readonly float prevDistanceMin = 50f;
    public Vector2 tapStartPoint;
    public Vector2 prevTapPoint;
    public float degree;
    public bool isSpeedNormalized = true;
    public bool moveWhileTap = true;
    private int keyDirection;
    private int keyStepsLeft;
    private readonly Subject<MoveInfo> swipeSubject = new();
    private readonly Subject<Unit> swipeEndSubject = new();

    public bool IsInitialized { get; private set; }

    public bool IsSwipeValid { get; private set; } = true;

    public Observable<MoveInfo> SwipeAsObservable => swipeSubject;

    public Observable<Unit> SwipeEndAsObservable => swipeEndSubject;

    public void Initialize(bool isSpeedNormalized, bool moveWhileTap)
    {
        this.isSpeedNormalized = isSpeedNormalized;
        this.moveWhileTap = moveWhileTap;
        if (IsInitialized) return;
        this.FixedUpdateAsObservable()
            .Where(this, static (_, self) => self.IsSwipeValid)
            .Subscribe(this, static (_, self) => self.CheckSwipe())
            .AddTo(this);
        IsInitialized = true;
    }

    public void SetSwipeValid(bool isValid) => IsSwipeValid = isValid;

    /// <summary>One sampling step: measures the first touch against the trailing point and publishes the result.</summary>
    public void CheckSwipe()
    {
        if (InputManager.IsBeganSingleTap)
        {
            tapStartPoint = InputManager.SinglePosition;
            prevTapPoint = tapStartPoint;
        }
        float xDirection = 0, speed = 0;
        if (InputManager.IsMoreThanSingleTap)
        {
            var cur = InputManager.FirstPosition;
            var v = cur - prevTapPoint;
            if (isSpeedNormalized && v != Vector2.Zero) v = Vector2.Normalize(v);
            speed = v.Length() * Time.FixedDeltaTime;
            if (speed > 0) xDirection = v.X > 0 ? 1 : -1;
            if (Vector2.DistanceSquared(cur, tapStartPoint) >= 1e-10f)
                degree = MathF.Atan2(cur.Y - prevTapPoint.Y, cur.X - prevTapPoint.X) * MathUtil.Rad2Deg - 90f;
            if (!moveWhileTap) prevTapPoint = cur;
            else if (Vector2.Distance(cur, prevTapPoint) > prevDistanceMin) prevTapPoint = Vector2.Lerp(prevTapPoint, cur, 0.5f);
        }
        else if (keyStepsLeft > 0)
        {
            // the record a finger moving straight that way gives
            keyStepsLeft--;
            xDirection = keyDirection;
            speed = Time.FixedDeltaTime;
            degree = -90f * keyDirection;
        }
        if (InputManager.IsEndSingleTap) swipeEndSubject.OnNext(Unit.Default);
        else swipeSubject.OnNext(new MoveInfo(-degree, xDirection, speed));
    }

    // keys are read once a frame, where their presses show; the physics steps spend the stroke
    protected override void Update()
    {
        if (DesktopKeys.AnyDown(DesktopKeys.Metal)) (keyDirection, keyStepsLeft) = (1, KeyStrokeSteps);
        else if (DesktopKeys.AnyDown(DesktopKeys.Slime)) (keyDirection, keyStepsLeft) = (-1, KeyStrokeSteps);
        else if (keyDirection != 0 && DesktopKeys.AnyHeld(keyDirection > 0 ? DesktopKeys.Metal : DesktopKeys.Slime)) keyStepsLeft = KeyStrokeSteps;
    }

    /// <summary>Snaps an angle to the nearest of <paramref name="devideCount"/> equal sectors (ties to even); the count must be positive.</summary>
    public static float CorrectAngle(float baseDegree, int devideCount)
    {
        float step = 360 / devideCount;
        return MathF.Round(baseDegree / step, MidpointRounding.ToEven) * step;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        swipeSubject.Dispose();
        swipeEndSubject.Dispose();
    }
}
