using Shellstack.Engine;
using Shellstack.Engine.Tweens;

namespace Shellstack.Game.Frame;

/// <summary>Process-wide settings applied once, before any scene object runs.</summary>
public sealed class ConfigManager : IConfigManager
{
    public const int PrewarmedTweens = 64;
    public const int PrewarmedSequences = 16;

    public ConfigManager()
    {
        var rt = Runtime.Current;
        // The window caps its drawing at this rate.
        rt.Clock.TargetFrameRate = 60;
        // Multi-touch stays off by construction: the input tracks one finger only.
        // The tween library starts with its defaults; tweens on dead objects are always dropped quietly.
        var tweens = rt.GetSystem<TweenManager>();
        tweens.DefaultEase = Ease.OutQuad;
        // More than a busy level has alive at once: the pools never grow during play.
        tweens.Prewarm(PrewarmedTweens, PrewarmedSequences);
    }
}
