/*
 * Drives a GameFlow over a table of seven screens and checks which panels are up, which screen is
 * current and which notices come out. Tests call GoTo for base screens and Push and Pop for
 * popups, then read ActiveSelf, Current and Popups. Two callbacks fill lists that are compared in
 * order: one takes the screens changed to, the other the entries into PreRace and Race. xUnit
 * builds a new instance for each test, so each starts on PreRace with empty lists.
 */
using MilkshakeRally.Game.Content.Interface;
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game.Tests.Flow;

public class GameFlowTests
{
    // A pre-race screen with a one-way "back" panel, a race sharing its bar with the shuffle, a cover drawn
    // above the game's popups, and popups on three layers.
    private readonly SceneObject _tap = Panel("tap"), _back = Panel("back"), _bar = Panel("bar"), _cover = Panel("cover");
    private readonly SceneObject _rate = Panel("rate"), _pause = Panel("pause");
    private readonly GameFlow _flow;
    private readonly List<GameScreen> _changes = new();
    /// <summary>
    /// PanelUp is read inside the callback, not after GoTo returns, so true proves the panel was
    /// already up when the step ran.
    /// </summary>
    private readonly List<(GameScreen Screen, GameScreen From, bool PanelUp)> _entered = new();

    public GameFlowTests()
    {
        // The flow takes the panels of the second list down but does not put them up, so _back has
        // to start active for a later false to mean anything.
        _back.SetActive(true);
        // Building the flow reports neither an entry nor a change for the starting screen: the
        // expected lists begin with the first GoTo.
        _flow = new GameFlow(GameScreen.PreRace, new FlowScreen[]
        {
            new(GameScreen.PreRace, ScreenKind.Base, ScreenLayer.Game, new Func<SceneObject?>[] { () => _tap }, new Func<SceneObject?>[] { () => _back },
                entered: from => _entered.Add((GameScreen.PreRace, from, _tap.ActiveSelf))),
            new(GameScreen.Shuffle, ScreenKind.Base, ScreenLayer.Game, new Func<SceneObject?>[] { () => _bar }),
            new(GameScreen.Race, ScreenKind.Base, ScreenLayer.Game, new Func<SceneObject?>[] { () => _bar },
                entered: from => _entered.Add((GameScreen.Race, from, _bar.ActiveSelf))),
            new(GameScreen.Loading, ScreenKind.Base, ScreenLayer.Cover, new Func<SceneObject?>[] { () => _cover, () => _tap }),
            new(GameScreen.RateUsPopup, ScreenKind.Popup, ScreenLayer.GamePopup, new Func<SceneObject?>[] { () => _rate }),
            new(GameScreen.Paused, ScreenKind.Popup, ScreenLayer.Pause, new Func<SceneObject?>[] { () => _pause }),
            new(GameScreen.RewardedWait, ScreenKind.Popup, ScreenLayer.RewardedAdWait),
        }, _changes.Add);
    }

    private static SceneObject Panel(string name)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        return o;
    }

    [Fact]
    public void Entering_a_screen_runs_its_own_step_once_after_its_panels_are_up_knowing_where_it_came_from()
    {
        _flow.GoTo(GameScreen.Shuffle);
        _flow.GoTo(GameScreen.Race);
        _flow.GoTo(GameScreen.Race); // no change: not entered again
        _flow.Push(GameScreen.Paused);
        _flow.Pop(GameScreen.Paused); // a popup going is no entry of the screen under it
        _flow.GoTo(GameScreen.PreRace);
        _flow.GoTo(GameScreen.Loading);
        _flow.GoTo(GameScreen.PreRace);
        // Six GoTo calls leave three entries: Shuffle and Loading have no step, and the repeated
        // Race counts for none. PreRace is entered from Race, not from the popup that came and
        // went.
        Assert.Equal(new[]
        {
            (GameScreen.Race, GameScreen.Shuffle, true),
            (GameScreen.PreRace, GameScreen.Race, true),
            (GameScreen.PreRace, GameScreen.Loading, true),
        }, _entered);
    }

    [Fact]
    public void A_change_of_screen_hides_what_the_next_does_not_keep_and_shows_its_own()
    {
        _flow.GoTo(GameScreen.Shuffle);
        Assert.False(_tap.ActiveSelf);
        Assert.False(_back.ActiveSelf); // gone for good
        Assert.True(_bar.ActiveSelf);

        _flow.GoTo(GameScreen.Race);
        Assert.True(_bar.ActiveSelf); // kept across
        _flow.GoTo(GameScreen.Race); // no change, no notice
        _flow.GoTo(GameScreen.Loading);
        Assert.False(_bar.ActiveSelf);
        // Loading lists _tap beside the cover, so it is up here and stays up into PreRace.
        Assert.True(_cover.ActiveSelf && _tap.ActiveSelf);

        _flow.GoTo(GameScreen.PreRace);
        Assert.False(_cover.ActiveSelf);
        Assert.True(_tap.ActiveSelf);
        Assert.False(_back.ActiveSelf); // nothing brings it back
        // Five GoTo calls give four notices.
        Assert.Equal(new[] { GameScreen.Shuffle, GameScreen.Race, GameScreen.Loading, GameScreen.PreRace }, _changes);
    }

    [Fact]
    public void Popups_stack_by_layer_and_go_from_anywhere_in_the_stack()
    {
        _flow.GoTo(GameScreen.Shuffle);
        _flow.Push(GameScreen.RewardedWait);
        _flow.Push(GameScreen.RateUsPopup); // comes later, drawn lower
        // The highest layer decides what is current, not the latest push; Popups runs from the
        // lowest layer to the highest.
        Assert.Equal(GameScreen.RewardedWait, _flow.Current);
        Assert.True(_rate.ActiveSelf);
        Assert.Equal(new[] { GameScreen.RateUsPopup, GameScreen.RewardedWait }, _flow.Popups);

        _flow.Push(GameScreen.Paused);
        _flow.Push(GameScreen.Paused); // once only
        Assert.Equal(new[] { GameScreen.RateUsPopup, GameScreen.Paused, GameScreen.RewardedWait }, _flow.Popups);
        _flow.Pop(GameScreen.Paused);
        Assert.False(_pause.ActiveSelf);
        _flow.Pop(GameScreen.RewardedWait);
        Assert.Equal(GameScreen.RateUsPopup, _flow.Current);

        // The loading cover is drawn above the game's popups; the base screen below it changes under them.
        _flow.GoTo(GameScreen.Loading);
        // Cover ranks above GamePopup, so Loading is current while the popup stays on the stack;
        // going to PreRace makes the popup current again without a new Push.
        Assert.Equal(GameScreen.Loading, _flow.Current);
        _flow.GoTo(GameScreen.PreRace);
        Assert.Equal(GameScreen.RateUsPopup, _flow.Current);
        _flow.Pop(GameScreen.RateUsPopup);
        Assert.Equal(GameScreen.PreRace, _flow.Current);
        Assert.False(_rate.ActiveSelf);
    }

    [Fact]
    public void A_popup_is_not_gone_to_and_a_base_screen_is_not_pushed()
    {
        // Assert.Throws wants the exact type, so a derived ArgumentOutOfRangeException would fail
        // these first two: a wrong kind of screen and an undeclared one are distinct errors.
        Assert.Throws<ArgumentException>(() => _flow.GoTo(GameScreen.Paused));
        Assert.Throws<ArgumentException>(() => _flow.Push(GameScreen.Race));
        Assert.Throws<ArgumentOutOfRangeException>(() => _flow.GoTo(GameScreen.Unlock)); // not declared
        Assert.Equal(GameScreen.PreRace, _flow.Current);
    }
}
