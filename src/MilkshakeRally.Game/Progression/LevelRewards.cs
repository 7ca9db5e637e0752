using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Game.Progression;

/// <summary>
/// The milkshake balance and the reward of a finish: paid once per finish, plainly or doubled.
/// <see cref="GameController"/> keeps the reward operations and forwards to this.
/// </summary>
public sealed class LevelRewards
{
    private readonly KeyValueStore _store;

    /// <summary>True from the player's finish until that finish's reward is paid: one payment per finish.</summary>
    private bool rewardPending;

    public LevelRewards(KeyValueStore store) => _store = store;

    /// <summary>The stored balance.</summary>
    public int Balance => _store.ReadInt(ProgressKeys.Milkshake, 0);

    /// <summary>Whether the reward of the last finish is still to be paid.</summary>
    public bool IsPending => rewardPending;

    /// <summary>A finish: its reward is now due.</summary>
    public void Open() => rewardPending = true;

    /// <summary>Adds <paramref name="amount"/> to the balance.</summary>
    public void Add(int amount) => _store.WriteInt(ProgressKeys.Milkshake, Balance + amount);

    /// <summary>Pays <paramref name="amount"/> for the last finish, unless it was paid already. True when paid.</summary>
    public bool TryPay(int amount)
    {
        if (!rewardPending) return false;
        rewardPending = false;
        Add(amount);
        return true;
    }
}
