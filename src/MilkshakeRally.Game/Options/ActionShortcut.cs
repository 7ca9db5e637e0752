using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game.Options;

/// <summary>
/// Keeps a button's shortcuts on the keys the action table gives <see cref="action"/> (and, when set, a label
/// naming the key), so a rebinding reaches the button at once.
/// </summary>
public sealed class ActionShortcut : Component
{
    public GameAction action;
    public Button? button;
    public TextLabel? keyLabel;

    private ActionTable? _table;
    private int _seen = int.MinValue;

    protected override void OnEnabled() => Follow();

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        _table ??= GameOptions.Of(Engine).Actions;
        if (_table.Version == _seen) return;
        _seen = _table.Version;
        var key = _table.KeyboardKey(action);
        if (button is not null)
        {
            button.Shortcut = key;
            button.AltShortcut = _table.PadButton(action);
        }
        if (keyLabel is not null) keyLabel.Text = KeyNames.Of(key);
    }
}
