using System.Numerics;

namespace Shellstack.Engine.Tweens;

/// <summary>
/// A tween of one value. The value is read and written either through the caller's delegates or,
/// for the engine's own extensions, through static accessors given the target object, so those
/// extensions allocate nothing per tween.
/// </summary>
internal abstract class ValueTweenCore<T> : TweenCore where T : struct
{
    internal Func<T>? Getter;
    internal Action<T>? Setter;
    internal object? Context;
    internal int ContextIndex;
    internal Func<object, int, T>? ContextGet;
    internal Action<object, int, T>? ContextSet;
    /// <summary>Start of a from-to tween that has no getter.</summary>
    internal T FromValue;
    internal T EndInput;
    internal bool IsFrom;
    internal bool Relative;
    internal bool WrapAngles;

    internal T Original;
    internal T Start;
    internal T End;

    protected abstract T Add(T a, T b);
    protected abstract T Lerp(T a, T b, float t);
    protected virtual T AdjustEnd(T start, T end) => end;

    internal T Read()
    {
        if (ContextGet != null) return ContextGet(Context!, ContextIndex);
        return Getter != null ? Getter() : FromValue;
    }

    internal void Write(T value)
    {
        if (TargetGone) return;
        if (ContextSet != null) ContextSet(Context!, ContextIndex, value);
        else Setter?.Invoke(value);
    }

    internal override void Begin()
    {
        Original = Read();
        Resolve();
    }

    /// <summary>Works out start and end from the value read at start and the options set.</summary>
    internal void Resolve()
    {
        T other = Relative ? Add(Original, EndInput) : EndInput;
        if (IsFrom) { Start = other; End = Original; }
        else { Start = Original; End = other; }
        if (WrapAngles && !Relative) End = AdjustEnd(Start, End);
    }

    internal override void MakeFrom()
    {
        if (IsFrom) return;
        IsFrom = true;
        if (!Started) { Started = true; Begin(); }
        else Resolve();
        // Show the start at once, so nothing flashes at the old value while a delay runs.
        Write(Start);
    }

    internal override void MakeRelative(bool relative)
    {
        if (Relative == relative) return;
        Relative = relative;
        if (!Started) return;
        Resolve();
        if (IsFrom) Write(Start);
    }

    internal override void Render(int loop, double t01, bool fire)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) t01 = 1 - t01;
        float eased = Easing.Evaluate(Ease, (float)t01);
        float k = LoopType == LoopType.Incremental ? loop : 0;
        Write(Lerp(Start, End, k + eased));
    }

    internal override void Reset()
    {
        base.Reset();
        Getter = null; Setter = null;
        Context = null; ContextIndex = 0; ContextGet = null; ContextSet = null;
        FromValue = default; EndInput = default;
        IsFrom = false; Relative = false; WrapAngles = false;
        Original = default; Start = default; End = default;
    }
}

internal sealed class FloatTweenCore : ValueTweenCore<float>
{
    protected override float Add(float a, float b) => a + b;
    protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
}

internal sealed class Vector3TweenCore : ValueTweenCore<Vector3>
{
    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    // Angles: each axis goes the short way round.
    protected override Vector3 AdjustEnd(Vector3 start, Vector3 end) =>
        start + new Vector3(Shortest(end.X - start.X), Shortest(end.Y - start.Y), Shortest(end.Z - start.Z));

    private static float Shortest(float delta)
    {
        delta %= 360f;
        if (delta > 180f) delta -= 360f;
        else if (delta < -180f) delta += 360f;
        return delta;
    }
}

internal sealed class ColorTweenCore : ValueTweenCore<Color>
{
    protected override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    protected override Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, t);
}

/// <summary>
/// Shakes a vector away from where it started and settles back exactly there: a sine wave of
/// <see cref="Vibrato"/> full swings whose peaks shrink to nothing by the end. The first swing
/// reaches the whole punch; swings the other way are scaled by <see cref="Elasticity"/>.
/// </summary>
internal sealed class PunchTweenCore : ValueTweenCore<Vector3>
{
    internal int Vibrato;
    internal float Elasticity;

    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    internal override void Begin()
    {
        Original = Read();
        Start = Original;
        End = Original;
    }

    // A punch always starts and ends where the value was.
    internal override void MakeFrom() { }
    internal override void MakeRelative(bool relative) { }

    internal override void Render(int loop, double t01, bool fire)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) t01 = 1 - t01;
        float t = Easing.Evaluate(Ease, (float)t01);
        Write(Original + EndInput * Shape(t, Vibrato, Elasticity));
    }

    internal static float Shape(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f) return 0f;
        int halfSwings = Math.Max(1, 2 * vibrato);
        float firstPeak = 0.5f / halfSwings;
        float envelope = Math.Min(1f, (1f - t) / (1f - firstPeak));
        float wave = MathF.Sin(MathF.PI * halfSwings * t);
        if (wave < 0f) wave *= elasticity;
        return envelope * wave;
    }

    internal override void Reset()
    {
        base.Reset();
        Vibrato = 0;
        Elasticity = 0;
    }
}
