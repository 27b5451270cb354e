using System.Globalization;
using Shellstack.Engine.Injection;
using Shellstack.Engine.UI;
using Shellstack.Game.State;

namespace Shellstack.Game.Frame;

/// <summary>The in-level screen: shows the saved level number.</summary>
public sealed class GameView : BaseView
{
    public TextLabel _levelTMP = null!;
    [Inject] private IHyperCasualPreferencesManager _preferencesManager = null!;

    public override void OnInit() => ShowLevel(_preferencesManager.LevelIndex);

    /// <summary>Shows a level number (a forced level is saved only after the view has started).</summary>
    public void ShowLevel(int levelIndex) => _levelTMP.Text = levelIndex.ToString(CultureInfo.InvariantCulture);

    public void UpdateCoins() { }
}
