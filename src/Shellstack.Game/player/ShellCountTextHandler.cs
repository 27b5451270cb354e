using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.UI;

namespace Shellstack.Game.Player;

/// <summary>
/// The number on a stack (the player's or an enemy's): either on the front of the innermost shell,
/// or above the stack as "Lvl N" on a plate that widens with the digits. The layout is fixed when
/// the label is set up, before its first frame.
/// </summary>
public sealed class ShellCountTextHandler : Component
{
    private const string AbovePrefix = "Lvl ";

    public Transform? CenterStackObjectTransform { get; set; }

    public TextLabel stackCountText = null!;
    public float highForNotAbove;
    public bool player;
    public Transform? informationText;
    public Transform? levelTextBg;

    /// <summary>World height of a text line per point of font size, before the label's own scale.</summary>
    public float worldHeightPerFontSize = 0.024f;

    /// <summary>Outline thickness is a share of the glyph; the label takes its outline in font units.</summary>
    public float outlineFontUnitsPerThickness = 10f;

    private float _outlineThickness;

    private float _currentLevel;
    private readonly float _initialBgScaleX = 1f;
    private readonly float _bgScalePerNumber = 0.3f;
    private bool _isAbove;
    private bool _canFollowCenter;
    private Vector3 _position;
    private string _headOfString = "";
    private int _joinedShown = -1;
    private string? _joinedBadge;
    private string? _joinedHead;
    private string? _joinedText;
    private int _spareShown = -1;
    private string? _spareBadge;
    private string? _spareHead;
    private string? _spareText;
    private Transform? _initialParent;
    private readonly float _playerAboveScale = 0.5f;
    private readonly float _enemyAboveScale = 0.5f;

    /// <summary>The number shown (rounded up when drawn).</summary>
    public float CurrentLevel
    {
        get => _currentLevel;
        set => _currentLevel = value;
    }

    public bool IsAbove => _isAbove;

    /// <summary>A mark drawn before the number (an enemy's look); empty for the player.</summary>
    public string Badge { get; set; } = "";

    /// <summary>The mark the number may switch to next (an enemy's other look); its text is joined
    /// ahead, so the switch as the player's count passes the enemy's makes no garbage.</summary>
    public string? SpareBadge { get; set; }

    /// <summary>The last thickness given to <see cref="UpdateTextThickness"/>.</summary>
    public float OutlineThickness => _outlineThickness;

    public void SetStartLevel(float startLevel)
    {
        _currentLevel = startLevel;
        UpdateText();
    }

    public void IncreaseLevel()
    {
        _currentLevel += 1f;
        UpdateText();
    }

    public void DecreaseLevel()
    {
        _currentLevel -= 1f;
        UpdateText();
    }

    public void SetIsAbove(bool isAbove) => _isAbove = isAbove;

    public void DisableTextField() => stackCountText.GameObject.SetActive(false);

    public void UpdateTextThickness(float thickness)
    {
        _outlineThickness = thickness;
        stackCountText.OutlineWidth = thickness * outlineFontUnitsPerThickness;
    }

    protected override void OnStart()
    {
        var label = stackCountText.Transform;
        _initialParent = label.Parent;
        if (_isAbove)
        {
            _headOfString = AbovePrefix;
            _canFollowCenter = false;
            if (player)
            {
                UpdateTextThickness(0.5f);
                levelTextBg?.GameObject.SetActive(false);
            }
            else
            {
                levelTextBg?.GameObject.SetActive(true);
            }
            float scale = player ? _playerAboveScale : _enemyAboveScale;
            label.LocalScale = new Vector3(scale, scale, scale);
            _position = new Vector3(0f, scale + 0.5f, 0.86f);
            SetFontSize(25f);
        }
        else
        {
            levelTextBg?.GameObject.SetActive(false);
            _position = new Vector3(0f, 0f, -0.86f);
            _headOfString = "";
            _canFollowCenter = true;
            if (player)
            {
                SetFontSize(35f);
                UpdateTextThickness(0.3f);
            }
            else
            {
                SetFontSize(40f);
            }
        }
        UpdateText();
    }

    private void SetFontSize(float size)
    {
        stackCountText.FontSize = size;
        // World labels are drawn at their height alone, so the label's scale goes into it.
        stackCountText.WorldHeight = size * worldHeightPerFontSize * stackCountText.Transform.LocalScale.Y;
    }

    /// <summary>Redraws the number, and widens the plate by one step per digit.</summary>
    public void UpdateText()
    {
        if (_currentLevel < 0f) _currentLevel = 0f;
        int shown = (int)MathF.Ceiling(_currentLevel);
        if (_headOfString.Length == 0 && Badge.Length == 0)
        {
            stackCountText.Text = NumberText(shown);
            _joinedShown = -1;
        }
        else if (shown != _joinedShown || !ReferenceEquals(Badge, _joinedBadge) || !ReferenceEquals(_headOfString, _joinedHead))
        {
            // Every enemy redraws on each change of the player's count; join the parts only when one changed.
            string text;
            if (shown == _spareShown && ReferenceEquals(Badge, _spareBadge) && ReferenceEquals(_headOfString, _spareHead))
            {
                text = _spareText!;
                (_spareText, _spareShown, _spareBadge, _spareHead) = (_joinedText, _joinedShown, _joinedBadge, _joinedHead);
            }
            else
            {
                text = Badge + _headOfString + NumberText(shown);
            }
            stackCountText.Text = text;
            _joinedText = text;
            _joinedShown = shown;
            _joinedBadge = Badge;
            _joinedHead = _headOfString;
        }
        if (SpareBadge is { Length: > 0 } spare
            && (shown != _spareShown || !ReferenceEquals(spare, _spareBadge) || !ReferenceEquals(_headOfString, _spareHead)))
        {
            _spareText = spare + _headOfString + NumberText(shown);
            _spareShown = shown;
            _spareBadge = spare;
            _spareHead = _headOfString;
        }
        if (levelTextBg == null) return;
        float digits = MathF.Floor(MathF.Log10(_currentLevel) + 1f) + (Badge.Length > 0 ? 1f : 0f);
        if (digits > 0f)
        {
            var s = levelTextBg.LocalScale;
            levelTextBg.LocalScale = new Vector3(_initialBgScaleX + _bgScalePerNumber * digits, s.Y, s.Z);
        }
    }

    protected override void OnLateUpdate()
    {
        var label = stackCountText.Transform;
        if (!_canFollowCenter)
        {
            label.LocalPosition = _position + new Vector3(0f, _currentLevel / 70f, 0f);
            if (informationText != null) informationText.LocalPosition = _position + new Vector3(0f, _currentLevel / 70f + 2f, 0f);
            return;
        }

        var center = CenterStackObjectTransform;
        if (center == null) return;
        if (player && center.GameObject.ActiveInHierarchy)
        {
            label.SetParent(center, true);
            label.LocalPosition = _position + new Vector3(0f, highForNotAbove, 0f);
            return;
        }

        label.SetParent(_initialParent, true);
        label.Position = center.Position + _position;
        label.LocalPosition = new Vector3(0f, highForNotAbove, label.LocalPosition.Z);
        if (informationText != null) informationText.LocalPosition = new Vector3(0f, _currentLevel / 70f + 2f, -1f);
    }

    // Counts redraw on every collected piece; keep the common numbers from allocating a string each time.
    private static readonly string[] SmallNumbers = BuildSmallNumbers(256);

    private static string[] BuildSmallNumbers(int count)
    {
        var numbers = new string[count];
        for (int i = 0; i < count; i++) numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return numbers;
    }

    private static string NumberText(int value) =>
        (uint)value < (uint)SmallNumbers.Length ? SmallNumbers[value] : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
