using Shellstack.Engine;
using Shellstack.Engine.UI;

namespace Shellstack.Game.Ads;

/// <summary>The objects of one shown advertisement.</summary>
internal sealed class AdOverlay
{
    public AdOverlay(AdOverlayKind kind, GameObject root, TextLabel title, TextLabel countdown, Button close)
    {
        Kind = kind;
        Root = root;
        Title = title;
        Countdown = countdown;
        Close = close;
    }

    public AdOverlayKind Kind { get; }
    public GameObject Root { get; }
    public TextLabel Title { get; }
    public TextLabel Countdown { get; }
    public Button Close { get; }
    /// <summary>Whole seconds the countdown label shows now.</summary>
    public int ShownSeconds { get; set; } = -1;

    /// <summary>Gone at once for touches and drawing; the objects go at the end of the frame.</summary>
    public void Dismiss()
    {
        if (!Root.IsAlive) return;
        Root.SetActive(false);
        GameObject.Destroy(Root);
    }
}
