using Shellstack.Engine;
using Shellstack.Engine.Tweens;

namespace Shellstack.Game.Frame;

/// <summary>Process-wide settings applied once, before any scene object runs.</summary>
public sealed class ConfigManager : IConfigManager
{
    public ConfigManager()
    {
        var rt = Runtime.Current;
        // The window caps its drawing at this rate.
        rt.Clock.TargetFrameRate = 60;
        // Multi-touch stays off by construction: the input tracks one finger only.
        // The tween library starts with its defaults; tweens on dead objects are always dropped quietly.
        rt.GetSystem<TweenManager>().DefaultEase = Ease.OutQuad;
    }
}
