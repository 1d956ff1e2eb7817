using Ironway.Engine;
using Ironway.Game.Ads;
using Ironway.Game.Core;

namespace Ironway.Game.Rewards;

/// <summary>
/// The reward popups' way to credit coins: through the one owner of the balance, saved at once
/// (a kill right after a claim keeps it), once per call.
/// </summary>
public class CallbacksController : Component
{
    public static CallbacksController instance => RewardHub.Current?.Callbacks;

    public void AddCoins(int coins, AdManager.RewardDescType rewardDescType, AdManager.RewardType rewardType)
        => Credit(coins, rewardType == AdManager.RewardType.WelcomeGift || rewardDescType == AdManager.RewardDescType.WelcomeGift ? CoinSource.WelcomeGift : CoinSource.RewardPopup);

    public void AddCoins(int coins) => Credit(coins, CoinSource.RewardPopup);

    /// <summary>Adds <paramref name="coins"/> to the balance for <paramref name="source"/> and says so in the log.</summary>
    public void Credit(int coins, CoinSource source)
    {
        if (coins <= 0) return;
        var progress = GameContext.Of(Runtime).Progress;
        progress.AddCoins(coins, source);
        Runtime.Log.Info(FormattableString.Invariant($"rewards: {coins} coins credited ({source}), balance {progress.Coins}"));
    }
}
