namespace MilkshakeRally.Game.Progression;

/// <summary>
/// The milkshake balance and the reward of a finish: paid once per finish, plainly or doubled.
/// <see cref="GameController"/> keeps the reward operations and forwards to this.
/// </summary>
public sealed class LevelRewards
{
    private readonly Progress _progress;

    /// <summary>True from the player's finish until that finish's reward is paid: one payment per finish.</summary>
    private bool rewardPending;

    public LevelRewards(Progress progress) => _progress = progress;

    /// <summary>The stored balance.</summary>
    public int Balance => _progress.Balance;

    /// <summary>Whether the reward of the last finish is still to be paid.</summary>
    public bool IsPending => rewardPending;

    /// <summary>A finish: its reward is now due.</summary>
    public void Open() => rewardPending = true;

    /// <summary>Adds <paramref name="amount"/> to the balance (saturating).</summary>
    public void Add(int amount) => _progress.AddToBalance(amount);

    /// <summary>Pays <paramref name="amount"/> for the last finish, unless it was paid already. True when paid.</summary>
    public bool TryPay(int amount)
    {
        if (!rewardPending) return false;
        rewardPending = false;
        Add(amount);
        return true;
    }
}
