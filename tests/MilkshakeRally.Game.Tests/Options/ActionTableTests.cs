/*
 * Tests the rules of ActionTable from two sides: one key at a time through TryBind, and a whole
 * table through TrySetAll. A refusal must name its reason in the first case, and in both it must
 * leave no trace in the bindings.
 */
using MilkshakeRally.Game.Options;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game.Tests.Options;

public sealed class ActionTableTests
{
    [Theory]
    // action, key → taken, or the refusal the player reads
    [InlineData(GameAction.Shape1, Key.Q, "")]
    [InlineData(GameAction.Shape1, Key.D1, "")]                               // its own key again: nothing changes
    [InlineData(GameAction.Shape1, Key.D2, "2 is already Shape slot 2.")]
    [InlineData(GameAction.Screenshot, Key.P, "P is already Pause.")]
    [InlineData(GameAction.Pause, Key.GamepadWest, "Pad X is already Shape slot 1.")]
    [InlineData(GameAction.Pause, Key.Enter, "Enter is kept for moving and pressing the focus.")]
    [InlineData(GameAction.Pause, Key.Tab, "Tab is kept for moving and pressing the focus.")]
    [InlineData(GameAction.Shape2, Key.LeftShift, "LeftShift is kept for moving and pressing the focus.")]
    [InlineData(GameAction.Shape2, Key.GamepadSouth, "Pad A is kept for moving and pressing the focus.")]
    [InlineData(GameAction.Shape2, Key.GamepadUp, "Pad Up is kept for moving and pressing the focus.")]
    [InlineData(GameAction.Back, Key.B, "Back stays on Esc.")]
    [InlineData(GameAction.Back, Key.GamepadRightShoulder, "")]
    public void A_binding_is_taken_or_refused_with_the_action_that_has_the_key(GameAction action, Key key, string refusal)
    {
        var table = new ActionTable();
        var before = table.ToArray();
        bool taken = table.TryBind(action, key, out var why);
        Assert.Equal(refusal, why);
        Assert.Equal(refusal.Length == 0, taken);
        var after = table.ToArray();
        for (int i = 0; i < after.Length; i++)
        {
            // Rows are indexed by the action's enum value, and a taken key replaces only its own
            // half of the pair. Shape1 with Q expects (Q, old pad button), while Back with the
            // right shoulder expects (old key, right shoulder). Every other row must equal its
            // earlier value.
            var expected = taken && i == (int)action
                ? (ActionTable.IsPadButton(key) ? (before[i].Keyboard, key) : (key, before[i].Pad))
                : before[i];
            Assert.Equal(expected, after[i]);
        }
    }

    [Fact]
    public void A_whole_table_that_breaks_a_rule_is_refused_and_the_defaults_come_back()
    {
        var table = new ActionTable();
        var twice = table.ToArray();
        // D1 already belongs to Shape1, so two actions would share it. The next two tables break
        // other rules: a pad button in the keyboard half, and Back moved off Esc.
        twice[(int)GameAction.Pause] = (Key.D1, Key.GamepadStart);
        Assert.False(table.TrySetAll(twice));
        var padOnKeys = table.ToArray();
        padOnKeys[(int)GameAction.Pause] = (Key.GamepadNorth, Key.None);
        Assert.False(table.TrySetAll(padOnKeys));
        var moved = table.ToArray();
        moved[(int)GameAction.Back] = (Key.B, Key.GamepadBack);
        Assert.False(table.TrySetAll(moved));
        // The table began at its defaults, so this shows that none of the three refused tables
        // stuck.
        Assert.True(table.IsDefault());

        // Two changes are made first, so that the reset has something to undo.
        Assert.True(table.TryBind(GameAction.Shape1, Key.Q, out _));
        Assert.True(table.TryBind(GameAction.Fullscreen, Key.F10, out _));
        Assert.False(table.IsDefault());
        table.ResetToDefaults();
        Assert.True(table.IsDefault());
    }
}
