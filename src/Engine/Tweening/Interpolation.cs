/*
 * Blends two floats, Vector3s or Colors by a progress value that is not clamped, so easings that
 * overshoot carry the result past its end value.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Tweening;

/// <summary>Unclamped linear interpolation of the value types tweens animate; the type tests fold away per instantiation.</summary>
internal static class Interpolation
{
    public static T Lerp<T>(T a, T b, float t) where T : struct
    {
        // Unsafe.As reinterprets memory without checking, so each cast must stay inside the typeof
        // test that proves what T is.
        if (typeof(T) == typeof(float))
        {
            var r = MathUtil.LerpUnclamped(Unsafe.As<T, float>(ref a), Unsafe.As<T, float>(ref b), t);
            return Unsafe.As<float, T>(ref r);
        }
        // With X going from 2 to 4, t = 1.1 gives 4.2.
        if (typeof(T) == typeof(Vector3))
        {
            ref var va = ref Unsafe.As<T, Vector3>(ref a);
            var r = va + (Unsafe.As<T, Vector3>(ref b) - va) * t;
            return Unsafe.As<Vector3, T>(ref r);
        }
        if (typeof(T) == typeof(Color))
        {
            var ca = Unsafe.As<T, Color>(ref a);
            var cb = Unsafe.As<T, Color>(ref b);
            var r = new Color(
                MathUtil.LerpUnclamped(ca.R, cb.R, t),
                MathUtil.LerpUnclamped(ca.G, cb.G, t),
                MathUtil.LerpUnclamped(ca.B, cb.B, t),
                MathUtil.LerpUnclamped(ca.A, cb.A, t));
            return Unsafe.As<Color, T>(ref r);
        }
        // A type without a branch compiles and fails only here, when it is first interpolated.
        throw new NotSupportedException($"Tweens do not interpolate {typeof(T).Name}.");
    }
}
