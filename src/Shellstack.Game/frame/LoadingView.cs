using Shellstack.Engine.Injection;
using Shellstack.Engine.Tweens;
using Shellstack.Engine.UI;

namespace Shellstack.Game.Frame;

/// <summary>The intro's loading bar: fills over two seconds, then the game scene loads.</summary>
public sealed class LoadingView : BaseView
{
    public const float LoadingDuration = 2f;

    public Image _loadingImage = null!;
    [Inject] private IntroSceneMediator _mediator = null!;

    public void Init()
    {
        Tween.Value(0f, 1f, LoadingDuration, v => _loadingImage.FillAmount = v)
            .SetTarget(this)
            .OnComplete(_mediator.LoadGameScene);
    }
}
