/*
 * Derives the coin rewards for one, two and three stars from the level's maximum when the
 * component wakes; a maximum changed later needs CalculateRewardsForLevel called again.
 */
using Ironway.Engine;
using Ironway.Game.Core;

namespace Ironway.Game.World;

/// <summary>The scene's level number, free-mode time allowances and coin rewards per star.</summary>
public class LevelData : Component
{
    public static LevelData Instance => SceneCache.Find<LevelData>(includeInactive: true);

    public List<int> mf_TimeInSec = new();
    public int mi_Level;
    public int _iMaximumRewards;
    public int mi_CoinReward1, mi_CoinReward2, mi_CoinReward3;

    public override void Awake() { GameContext.Of(Runtime).Services.Set(this); CalculateRewardsForLevel(); }

    public void CalculateRewardsForLevel()
    {
        int m = _iMaximumRewards;
        // Fractions round up to whole coins: a maximum of 25 gives 13, 22 and 25.
        mi_CoinReward1 = (int)Math.Ceiling(m * 0.5);
        mi_CoinReward2 = (int)Math.Ceiling(m * 0.85);
        mi_CoinReward3 = m;
    }
}
