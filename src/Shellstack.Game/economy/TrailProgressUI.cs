using System.Globalization;
using Shellstack.Engine;
using Shellstack.Engine.Tweens;
using Shellstack.Engine.UI;

namespace Shellstack.Game.Economy;

/// <summary>
/// The won-level popup's progress toward the next trail: its icon, a bar that fills from the last
/// percentage to the new one, and the percentage as text.
/// </summary>
/// <remarks>
/// The bar is a mask over a full-height fill whose bottom padding hides the unfilled part. Here
/// the fill is an <see cref="Image"/> filled vertically from the bottom, so a padding p of the
/// mask's <see cref="StartingValue"/> layout units shows as a fill amount of 1 - p / StartingValue.
/// </remarks>
public sealed class TrailProgressUI : Component
{
    /// <summary>Full height of the fill, in layout units.</summary>
    public const float StartingValue = 100f;
    public const float FillDuration = 1f;

    public GameObject trailProgressParent = null!;
    /// <summary>The fill; should fill vertically (<see cref="FillMethod.Vertical"/>).</summary>
    public Image fill = null!;
    /// <summary>The icon of the trail being unlocked.</summary>
    public Image image = null!;
    public TextLabel percentageText = null!;

    // "0%" .. "100%" made once, so the fill's per-frame text update builds no strings.
    private static readonly string[] PercentTexts = MakePercentTexts();

    private int _shownPercentage = int.MinValue;
    private Action<float>? _updatePercentageText;
    private Action<float>? _setBottomPadding;

    /// <summary>The mask's bottom padding, in layout units (<see cref="StartingValue"/> hides the whole fill).</summary>
    public float BottomPadding { get; private set; } = StartingValue;

    public void SetProgress(FinishedPopupTrailData? data, Action? onProgressComplete)
    {
        if (data == null)
        {
            trailProgressParent.SetActive(false);
            return;
        }
        image.Sprite = data.Sprite;
        Tween.Value(data.LastPercentage, data.NewPercentage, FillDuration, _updatePercentageText ??= UpdatePercentageText)
            .SetOwner(this);
        var padding = Tween.Value(StartingValue - PercentageOfStartingValue(data.LastPercentage),
                StartingValue - PercentageOfStartingValue(data.NewPercentage), FillDuration, _setBottomPadding ??= SetBottomPadding)
            .SetOwner(this);
        if (onProgressComplete != null) padding.OnComplete(onProgressComplete);
    }

    public void Disable() => trailProgressParent.SetActive(false);

    public void UpdatePercentageText(float percentage)
    {
        var rounded = Math.Round(percentage, MidpointRounding.AwayFromZero);
        int shown = rounded is >= int.MinValue + 1 and <= int.MaxValue ? (int)rounded : int.MaxValue;
        if (shown == _shownPercentage) return;
        _shownPercentage = shown;
        percentageText.Text = shown >= 0 && shown < PercentTexts.Length
            ? PercentTexts[shown]
            : percentage.ToString("0", CultureInfo.InvariantCulture) + "%";
    }

    public float PercentageOfStartingValue(float percentage) => percentage * StartingValue / 100f;

    private void SetBottomPadding(float padding)
    {
        BottomPadding = padding;
        fill.FillAmount = 1f - padding / StartingValue;
    }

    private static string[] MakePercentTexts()
    {
        var texts = new string[101];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return texts;
    }
}
