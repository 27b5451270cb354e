namespace Shellstack.Engine;

/// <summary>The fixed-step clock: every simulated frame lasts <see cref="FixedStep"/> of unscaled time.</summary>
public sealed class GameClock
{
    public const float FixedStep = 1f / 60f;

    public float TimeScale { get; set; } = 1f;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float Time { get; private set; }
    public float UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }
    public int TargetFrameRate { get; set; } = -1;
    /// <summary>Real duration of the last drawn frame, as the host measured it (the fixed step when headless).</summary>
    public float MeasuredFrameDuration { get; set; } = FixedStep;

    internal void Advance()
    {
        UnscaledDeltaTime = FixedStep;
        DeltaTime = FixedStep * TimeScale;
        Time += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;
    }
}

/// <summary>Static view of the current runtime's clock, for game code.</summary>
public static class Time
{
    public static float DeltaTime => Runtime.Current.Clock.DeltaTime;
    public static float UnscaledDeltaTime => Runtime.Current.Clock.UnscaledDeltaTime;
    public static float TimeSinceStart => Runtime.Current.Clock.Time;
    public static float UnscaledTime => Runtime.Current.Clock.UnscaledTime;
    public static int FrameCount => Runtime.Current.Clock.FrameCount;
    public static float TimeScale
    {
        get => Runtime.Current.Clock.TimeScale;
        set => Runtime.Current.Clock.TimeScale = value;
    }
}
