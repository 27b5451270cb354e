/*
 * Tests the shell count label in its two layouts: above the stack with a prefix, and inside,
 * riding on the innermost shell. The label is built by the factory around a small stack and an
 * innermost shell, and then given counts. Count changes redraw the text at once, while placement
 * is brought up to date by stepping the runtime, so tests step before they read positions. The
 * last tests switch the layout through the remote controller, which has to find the labels itself.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Game.Player;
using Shellstack.Game.State;

namespace Shellstack.Game.Tests.Player;

public sealed class ShellCountTextHandlerTests : IDisposable
{
    private readonly Runtime _runtime = new();
    private readonly Transform _stack;
    private readonly Transform _innermost;

    public ShellCountTextHandlerTests()
    {
        _stack = new GameObject("StackParent").Transform;
        // Placed away from the origin, so that mixing up local and world positions gives a wrong
        // result.
        _stack.Position = new Vector3(1f, 2f, 30f);
        _innermost = new GameObject("Shell 0", _stack).Transform;
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// The innermost shell has to be handed over separately, because the inside layout attaches the
    /// text to it. The high parameter sets the label's height in that layout.
    /// </summary>
    private ShellCountTextHandler Label(bool player, bool above, float high = 0.25f)
    {
        var handler = ShellCountLabelFactory.Create(_stack, player, high);
        handler.CenterStackObjectTransform = _innermost;
        handler.SetIsAbove(above);
        return handler;
    }

    /// <summary>
    /// Only the text is rounded: 2.2 is shown as 3 but stored as 2.2. Negative counts are raised to
    /// 0 before they are stored, so both come out as 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "1", 0.5f)]
    [InlineData(2.2f, "3", 2.2f)]
    [InlineData(7f, "7", 7f)]
    [InlineData(0f, "0", 0f)]
    [InlineData(-3f, "0", 0f)] // a negative count is stored as 0
    public void The_count_is_rounded_up_and_never_negative(float count, string text, float stored)
    {
        var label = Label(player: true, above: false);
        _runtime.Step();
        label.SetStartLevel(count);
        Assert.Equal(text, label.stackCountText.Text);
        Assert.Equal(stored, label.CurrentLevel);
    }

    [Fact]
    public void Increase_and_decrease_redraw()
    {
        var label = Label(player: true, above: false);
        _runtime.Step();
        label.SetStartLevel(1f);
        label.IncreaseLevel();
        label.IncreaseLevel();
        Assert.Equal("3", label.stackCountText.Text);
        label.DecreaseLevel();
        Assert.Equal("2", label.stackCountText.Text);
    }

    [Fact]
    public void Above_layout_shows_the_prefix_and_rises_one_seventieth_per_shell()
    {
        var label = Label(player: false, above: true);
        // The height at a count of zero serves as the base, so the rise can be measured apart from
        // the fixed offset.
        label.SetStartLevel(0f);
        _runtime.Step();
        float yAtZero = label.stackCountText.Transform.LocalPosition.Y;

        label.SetStartLevel(10f);
        // The text is redrawn when the count is set, but the height follows on the next frame.
        _runtime.Step();

        Assert.Equal("Lvl 10", label.stackCountText.Text);
        var local = label.stackCountText.Transform.LocalPosition;
        Assert.Equal(1f, yAtZero, 5); // scale 0.5 + 0.5
        // Ten shells raise the label by 10 / 70, about 0.143.
        Assert.Equal(10f / 70f, local.Y - yAtZero, 5);
        Assert.Equal(0.86f, local.Z, 5);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), label.stackCountText.Transform.LocalScale);
        Assert.True(label.levelTextBg!.GameObject.ActiveSelf);
        // The plate is 1 wide plus 0.3 per digit, and 10 has two digits.
        Assert.Equal(1.6f, label.levelTextBg.LocalScale.X, 5);
    }

    [Fact]
    public void The_player_label_above_has_a_thicker_outline_and_no_plate()
    {
        var label = Label(player: true, above: true);
        _runtime.Step();
        Assert.Equal("Lvl 0", label.stackCountText.Text);
        Assert.Equal(25f, label.stackCountText.FontSize);
        Assert.Equal(0.5f, label.OutlineThickness);
        // The plate object exists for the player too; it is only switched off.
        Assert.False(label.levelTextBg!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The width changes at each power of ten: 9 has one digit and gives 1.3, 10 has two and gives
    /// 1.6, 100 has three and gives 1.9.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.3f)]
    [InlineData(9f, 1.3f)]
    [InlineData(10f, 1.6f)]
    [InlineData(99f, 1.6f)]
    [InlineData(100f, 1.9f)]
    public void The_plate_widens_per_digit(float count, float width)
    {
        var label = Label(player: false, above: true);
        _runtime.Step();
        label.SetStartLevel(count);
        Assert.Equal(width, label.levelTextBg!.LocalScale.X, 5);
        Assert.Equal(1f, label.levelTextBg.LocalScale.Y, 5); // y and z stay
    }

    [Fact]
    public void A_count_of_zero_leaves_the_plate_as_it_was()
    {
        var label = Label(player: false, above: true);
        _runtime.Step();
        label.SetStartLevel(25f);
        // Going from 25 to 0 keeps the two-digit width of 1.6; zero does not get the one-digit
        // width of 1.3.
        label.SetStartLevel(0f);
        Assert.Equal(1.6f, label.levelTextBg!.LocalScale.X, 5);
    }

    [Fact]
    public void Inside_layout_the_player_label_rides_on_the_front_of_the_innermost_shell()
    {
        var label = Label(player: true, above: false, high: 0.25f);
        _runtime.Step();
        var t = label.stackCountText.Transform;
        // The text becomes a child of the shell, so it moves with it, and the offsets below are
        // local to that shell.
        Assert.Same(_innermost, t.Parent);
        Assert.Equal(new Vector3(0f, 0.25f, -0.86f), t.LocalPosition);
        Assert.Equal(35f, label.stackCountText.FontSize);
        Assert.Equal(0.3f, label.OutlineThickness);
        Assert.Equal("0", label.stackCountText.Text); // no prefix inside
    }

    [Fact]
    public void Inside_layout_without_an_active_innermost_shell_the_label_goes_back_to_its_parent()
    {
        var label = Label(player: true, above: false, high: 0.25f);
        // Must be read before the first frame, which moves the text over to the innermost shell.
        var holder = label.stackCountText.Transform.Parent;
        _runtime.Step();
        // Text left under an inactive shell would be hidden with it, so on the next frame it
        // returns to its first parent.
        _innermost.GameObject.SetActive(false);
        _runtime.Step();

        var t = label.stackCountText.Transform;
        Assert.Same(holder, t.Parent);
        Assert.Equal(0.25f, t.LocalPosition.Y, 5);
        // Back under its own parent, the text still keeps to the front of the shell in world
        // space: 30 - 0.86 = 29.14.
        Assert.Equal(_innermost.Position.Z - 0.86f, t.Position.Z, 4);
    }

    [Fact]
    public void Hiding_the_text_hides_only_the_label()
    {
        var label = Label(player: true, above: false);
        _runtime.Step();
        label.DisableTextField();
        // The text is switched off on its own object, so the handler's object stays active and can
        // go on working.
        Assert.False(label.stackCountText.GameObject.ActiveInHierarchy);
        Assert.True(label.GameObject.ActiveInHierarchy);
    }

    private sealed class FakeRemote : IRemoteConfigController
    {
        public readonly Dictionary<string, bool> Bools = new();
        /// <summary>
        /// A key that was not set returns the caller's default, which is how a missing remote key
        /// is imitated.
        /// </summary>
        public bool GetBool(string key, bool defaultValue) => Bools.TryGetValue(key, out var v) ? v : defaultValue;
        public float GetFloat(string key, float defaultValue) => defaultValue;
        public string GetString(string key, string defaultValue) => defaultValue;
        public int GetInt(string key, int defaultValue) => defaultValue;
    }

    /// <summary>
    /// The configuration is bound before injection, so the returned controller is ready for
    /// SetRemoteConfigs.
    /// </summary>
    private RemoteController Remote(FakeRemote remote)
    {
        var container = new DiContainer(null, "test");
        container.Bind<IRemoteConfigController>().FromInstance(remote);
        var controller = new GameObject("Remote").AddComponent<RemoteController>();
        container.Inject(controller);
        return controller;
    }

    [Fact]
    public void Without_the_remote_key_labels_use_the_inside_layout()
    {
        // Both labels start above, so ending up inside proves that the setting was applied. The
        // second is inactive, to show that hidden labels are reached as well.
        var label = Label(player: true, above: true);
        var inactiveEnemyLabel = Label(player: false, above: true);
        inactiveEnemyLabel.GameObject.SetActive(false);
        Remote(new FakeRemote()).SetRemoteConfigs();
        Assert.False(label.IsAbove);
        Assert.False(inactiveEnemyLabel.IsAbove);
    }

    [Fact]
    public void The_remote_key_puts_every_label_above()
    {
        var player = Label(player: true, above: false);
        var enemy = Label(player: false, above: false);
        var remote = new FakeRemote();
        // Set before SetRemoteConfigs, which reads the key and passes the layout on to player and
        // enemy labels alike.
        remote.Bools[RemoteController.IsAbove] = true;
        Remote(remote).SetRemoteConfigs();
        _runtime.Step();
        Assert.True(player.IsAbove && enemy.IsAbove);
        Assert.Equal("Lvl 0", enemy.stackCountText.Text);
    }
}
