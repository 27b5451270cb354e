using Shellstack.Engine.Tweens;

namespace Shellstack.Engine.Tests.Tweens;

internal static class TweenTestKit
{
    public static void StepFrames(this Runtime runtime, int frames)
    {
        for (int i = 0; i < frames; i++) runtime.Step();
    }

    public static TweenManager Tweens(this Runtime runtime) => runtime.GetSystem<TweenManager>();

    /// <summary>A linear float tween 0 to 1 over <paramref name="duration"/> writing into <paramref name="box"/>.</summary>
    public static Tweener Linear(Box box, float duration = 1f, float from = 0f, float to = 1f) =>
        Tween.Value(from, to, duration, v => box.Value = v).SetEase(Ease.Linear);
}

/// <summary>A float the tests tween and read back.</summary>
internal sealed class Box
{
    public float Value;
}
