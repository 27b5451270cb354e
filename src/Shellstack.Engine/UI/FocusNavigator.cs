namespace Shellstack.Engine.UI;

/// <summary>
/// Keyboard and gamepad work on buttons: the topmost layer that has controls is the scope; Tab,
/// the arrows or the d-pad move the focus through its controls in layout order, Enter, Space or
/// the pad's A press the focused one. A modal layer (<see cref="Canvas.AutoFocus"/>) focuses its
/// preferred control as it shows; other layers wait for Tab. A focused slider takes left and right.
/// </summary>
public sealed class FocusNavigator
{
    private readonly List<Canvas> _canvases = new(32);
    private readonly List<Button> _controls = new(32);
    private Canvas? _scope;
    private Button? _focused;
    private bool _moved;
    // The last search's layer (its controls stay in the list) and what it looked at then.
    private Canvas? _foundScope;
    private int _foundHierarchy = -1;
    private int _foundUi = -1;

    public Button? Focused => _focused;
    /// <summary>Keys go elsewhere for now (a key being rebound); the focus stays where it is.</summary>
    public bool Suspended { get; set; }
    public Canvas? Scope => _scope;

    /// <summary>Runs once a frame, after the keys are known and before the game reads them.</summary>
    public void Update(Runtime rt)
    {
        var input = rt.Input;
        var scope = FindScope(rt);
        if (scope != _scope)
        {
            _scope = scope;
            _moved = false;
            Suspended = false;
            SetFocus(scope is { AutoFocus: true } ? Preferred() : null);
        }
        else if (_focused != null && !_controls.Contains(_focused))
        {
            SetFocus(scope is { AutoFocus: true } || _moved ? Preferred() : null);
        }
        else if (scope is { AutoFocus: true } && !_moved)
        {
            // Until the player moves it, the focus follows the layer's preferred control as it appears.
            SetFocus(Preferred());
        }
        if (scope == null || _controls.Count == 0 || Suspended) return;

        bool shift = input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift);
        var slider = _focused?.GameObject.GetComponent<Slider>();
        if (slider != null && (Pressed(input, Key.Left) || Pressed(input, Key.PadLeft))) slider.Value -= slider.KeyStep;
        else if (slider != null && (Pressed(input, Key.Right) || Pressed(input, Key.PadRight))) slider.Value += slider.KeyStep;
        else if (input.WasKeyPressed(Key.Tab)) Move(shift ? -1 : 1);
        else if (_focused != null || scope.AutoFocus)
        {
            if (Pressed(input, Key.Down) || Pressed(input, Key.Right) || Pressed(input, Key.PadDown) || Pressed(input, Key.PadRight)) Move(1);
            else if (Pressed(input, Key.Up) || Pressed(input, Key.Left) || Pressed(input, Key.PadUp) || Pressed(input, Key.PadLeft)) Move(-1);
        }
        else if (Pressed(input, Key.PadDown) || Pressed(input, Key.PadUp))
        {
            Move(1);
        }

        if (_focused != null && (Pressed(input, Key.Enter) || Pressed(input, Key.Space) || Pressed(input, Key.PadA)))
        {
            // The press belongs to the button: it does not also tap the game behind it.
            input.ConsumePress(Key.Enter);
            input.ConsumePress(Key.Space);
            input.ConsumePress(Key.PadA);
            if (slider == null) _focused.Click();
        }
    }

    private static bool Pressed(InputState input, Key key) => input.WasKeyPressed(key);

    private void Move(int by)
    {
        _moved = true;
        int i = _focused == null ? (by > 0 ? -1 : 0) : _controls.IndexOf(_focused);
        int n = _controls.Count;
        SetFocus(_controls[((i + by) % n + n) % n]);
    }

    private Button? Preferred()
    {
        for (int i = 0; i < _controls.Count; i++)
            if (_controls[i].PreferredFocus) return _controls[i];
        return _controls.Count > 0 ? _controls[0] : null;
    }

    private void SetFocus(Button? button)
    {
        if (_focused == button) return;
        if (_focused != null) _focused.IsFocused = false;
        _focused = button;
        if (button != null) button.IsFocused = true;
    }

    private Canvas? FindScope(Runtime rt)
    {
        // While nothing the search looks at has changed, it would find the same layer and controls.
        if (rt.HierarchyVersion == _foundHierarchy && rt.UiVersion == _foundUi) return _foundScope;
        _foundScope = SearchScope(rt);
        _foundHierarchy = rt.HierarchyVersion;
        _foundUi = rt.UiVersion;
        return _foundScope;
    }

    /// <summary>Whether the kept layer and controls are what a search afresh finds now; null when
    /// something has changed since, so the next search goes afresh anyway (for tests of the keeping).</summary>
    internal bool? KeptScopeIsFresh(Runtime rt)
    {
        if (rt.HierarchyVersion != _foundHierarchy || rt.UiVersion != _foundUi) return null;
        var keptControls = _controls.ToList();
        var fresh = SearchScope(rt);
        bool same = ReferenceEquals(fresh, _foundScope) && keptControls.SequenceEqual(_controls);
        _controls.Clear();
        _controls.AddRange(keptControls);
        return same;
    }

    private Canvas? SearchScope(Runtime rt)
    {
        _canvases.Clear();
        var all = rt.AllCanvases;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) _canvases.Add(all[i]);
        // Highest sort order first; among equals, the later one draws on top. Insertion sort: no allocation.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder <= item.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = item;
        }
        for (int i = 0; i < _canvases.Count; i++)
        {
            _controls.Clear();
            Collect(_canvases[i].GameObject, _canvases[i].GameObject);
            if (_controls.Count > 0) return _canvases[i];
        }
        _controls.Clear();
        return null;
    }

    private void Collect(GameObject go, GameObject root)
    {
        if (!go.ActiveInHierarchy) return;
        CollectActive(go, root);
    }

    /// <summary>The walk below an object known to be active in the hierarchy: a child is then active
    /// when it is active itself and alive, with no walk back up to the root for each one.</summary>
    private void CollectActive(GameObject go, GameObject root)
    {
        // A nested canvas is a layer of its own.
        if (go != root && go.GetComponent<Canvas>() != null) return;
        var button = go.GetComponent<Button>();
        if (button != null && button.Enabled && !button.Destroyed && button.Interactable && go.GetComponent<UiRect>() != null) _controls.Add(button);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf && child.IsAlive) CollectActive(child, root);
        }
    }
}
