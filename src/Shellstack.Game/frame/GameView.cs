using System.Globalization;
using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Engine.UI;
using Shellstack.Game.State;

namespace Shellstack.Game.Frame;

/// <summary>The in-level screen: shows the saved level number, and a mark while progress cannot be saved.</summary>
public sealed class GameView : BaseView
{
    public const string CannotSaveText = "progress cannot be saved";

    public TextLabel _levelTMP = null!;
    public GameObject? cannotSaveMark;
    [Inject] private IHyperCasualPreferencesManager _preferencesManager = null!;
    [Inject(Optional = true)] private IPreferencesManager? _settings = null;

    protected override void OnUpdate()
    {
        if (cannotSaveMark == null || _settings == null) return;
        bool show = !_settings.CanSaveProgress;
        if (cannotSaveMark.ActiveSelf != show) cannotSaveMark.SetActive(show);
    }

    public override void OnInit() => ShowLevel(_preferencesManager.LevelIndex);

    /// <summary>Shows a level number (a forced level is saved only after the view has started).</summary>
    public void ShowLevel(int levelIndex) => _levelTMP.Text = levelIndex.ToString(CultureInfo.InvariantCulture);

    public void UpdateCoins() { }
}
