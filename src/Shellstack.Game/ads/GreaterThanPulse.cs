/*
 * Builds one looping tween sequence that swells and colours each sign in turn, and ties it to an
 * owner that must end it with Tween.KillOwner.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Tweens;
using Shellstack.Engine.UI;

namespace Shellstack.Game.Ads;

/// <summary>The "&gt;" signs between two counts pulse green one after another, for ever.</summary>
internal static class GreaterThanPulse
{
    public const float StepSeconds = 0.3f;
    public const float PulseScale = 1.2f;
    public static readonly Color Green = new(0f, 1f, 0f, 1f);

    public static void Start(List<TextLabel> signs, object owner)
    {
        if (signs.Count == 0) return;
        var sequence = Tween.Sequence();
        for (int i = 0; i < signs.Count; i++)
        {
            var sign = signs[i];
            // Two yoyo loops go out and back in 0.6 seconds; with the pause a sign takes 0.9, so
            // three signs take 2.7 a round.
            sequence.Append(sign.Transform.Scale(PulseScale, StepSeconds).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo));
            sequence.Join(sign.ColorTo(Green, StepSeconds).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo));
            sequence.AppendInterval(StepSeconds);
        }
        sequence.SetLoops(-1, LoopType.Incremental).SetOwner(owner);
    }
}
