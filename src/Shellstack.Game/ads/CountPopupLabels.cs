using Shellstack.Engine;
using Shellstack.Engine.UI;

namespace Shellstack.Game.Ads;

/// <summary>The count labels of one layout of a shell-count offer.</summary>
public sealed class CountPopupLabels
{
    public TextLabel? currentCountText;
    public TextLabel? extraCountText;
    public TextLabel? nextCountText;
    public List<TextLabel> greaterThanSigns = new();
}
