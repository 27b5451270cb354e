/*
 * Exercises the popup queue of the real game scene with two small test popups, A and B. The
 * constructor registers them with the scene installer and the resource table, after which the
 * tests show and hide them through the PopupController and step the game to watch the shared
 * background fade. TestPopupView records its lifecycle calls, so their order can be compared as a
 * list.
 */
using Shellstack.Engine;
using Shellstack.Engine.UI;
using Shellstack.Game.Frame;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Frame;

public sealed class PopupQueueTests : IDisposable
{
    public sealed class TestPopupView : BasePopupView
    {
        public readonly List<string> Calls = new();
        public string Data = "";
        public override void OnInit() => Calls.Add("init");
        public override void OnShow() => Calls.Add("show");
        public override void OnHide() => Calls.Add("hide");
        /// <summary>
        /// The base call is kept so that the normal disposal of a popup still runs after the entry
        /// is recorded.
        /// </summary>
        public override void OnDispose() { Calls.Add("dispose"); base.OnDispose(); }
    }

    /// <summary>
    /// Runs before the constructor body, so the game scene already exists when the popups are
    /// registered. The test framework makes a new instance per test, so no queue carries over.
    /// </summary>
    private readonly GameHarness _h = new GameHarness().ToGame();
    private readonly PopupController _popups;
    private readonly Image _background;

    public PopupQueueTests()
    {
        var installer = _h.Find<GameSceneInstaller>();
        foreach (var name in new[] { "A", "B" })
        {
            // Two lookups have to agree: the name leads to a path, "A" to "test/A", and the path
            // leads to the template that builds the object.
            installer._popupViewTemplatePaths.Add(name, "test/" + name);
            _h.Runtime.Resources.Register("test/" + name, new ObjectTemplate(name, parent =>
            {
                var go = new GameObject(name, parent);
                go.AddComponent<UiRect>().Stretch();
                go.AddComponent<Canvas>();
                go.AddComponent<TestPopupView>();
                return go;
            }));
        }
        _popups = _h.Scene<GameScene>().PopupController;
        _background = _h.Scene<GameScene>().PopupCanvas.GetComponent<Image>()!;
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Popups_show_one_at_a_time_in_order_and_the_background_stays_up_between_them()
    {
        var a = _popups.ShowPopupView<TestPopupView>("A", v => v.Data = "a")!;
        var b = _popups.ShowPopupView<TestPopupView>("B", v => v.Data = "b")!;
        Assert.Same(a, _popups.ActivePopupView);
        Assert.True(a.GameObject.ActiveSelf);
        Assert.False(b.GameObject.ActiveSelf);
        // A queued popup is initialised at once but not shown until its turn comes.
        Assert.Equal(new[] { "init" }, b.Calls);
        Assert.Equal("b", b.Data); // filled before it was queued
        Assert.True(_popups.HasPopupViewInQueue());
        // A step is a sixtieth of a second, so 15 steps make the quarter second in which the
        // background reaches half opacity.
        _h.Step(15);
        Assert.Equal(0.5f, _background.Color.A, 3);

        a.Hide();
        Assert.Same(b, _popups.ActivePopupView);
        Assert.Equal(new[] { "init", "show", "hide", "dispose" }, a.Calls);
        // Half a second is twice the fade time, so an opacity still at 0.5 shows that no fade-out
        // began between the popups.
        _h.Step(30);
        Assert.True(_background.Enabled);
        Assert.Equal(0.5f, _background.Color.A, 3);
        Assert.False(a.GameObject.IsAlive);
    }

    [Fact]
    public void Hiding_the_last_popup_fades_the_background_out_in_a_quarter_second_then_disables_it()
    {
        var a = _popups.ShowPopupView<TestPopupView>("A", null)!;
        Assert.True(_background.Enabled);
        Assert.Equal(0f, _background.Color.A, 3);
        _h.Step(15);
        Assert.Equal(0.5f, _background.Color.A, 3);
        a.Hide();
        Assert.Null(_popups.ActivePopupView);
        // Eight steps are about 0.13 seconds, partway through the fade; eight more make about
        // 0.27, just past its end.
        _h.Step(8);
        Assert.InRange(_background.Color.A, 0.01f, 0.49f);
        Assert.True(_background.Enabled);
        _h.Step(8);
        Assert.Equal(0f, _background.Color.A, 3);
        Assert.False(_background.Enabled);
    }

    [Fact]
    public void Showing_a_popup_directly_is_refused()
    {
        var a = _popups.ShowPopupView<TestPopupView>("A", null)!;
        var e = Assert.Throws<InvalidOperationException>(() => a.Show());
        Assert.Equal("You cannot call Show() method of PopupView directly.", e.Message);
    }

    [Fact]
    public void A_name_missing_from_the_table_shows_nothing_and_says_so()
    {
        // An unknown name gives null and a warning, not an exception, and the background stays
        // off.
        Assert.Null(_popups.ShowPopupView<TestPopupView>("Nope", null));
        Assert.Null(_popups.ActivePopupView);
        Assert.False(_background.Enabled);
        Assert.Contains(_h.Runtime.LogRecords, r => r.Level == LogLevel.Warning && r.Message.Contains("Nope"));
    }
}
