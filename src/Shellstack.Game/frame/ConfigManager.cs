using Shellstack.Engine;
using Shellstack.Engine.Tweens;

namespace Shellstack.Game.Frame;

/// <summary>Process-wide settings applied once, before any scene object runs.</summary>
public sealed class ConfigManager : IConfigManager
{
    public ConfigManager()
    {
        var rt = Runtime.Current;
        rt.Clock.TargetFrameRate = 60;
        rt.Input.MultiTouchEnabled = false;
        // The tween library starts with its defaults; tweens on dead objects are always dropped quietly.
        rt.GetSystem<TweenManager>().DefaultEase = Ease.OutQuad;
    }
}
